namespace Convoy.Engine.Vehicles;

/// <summary>
/// Settings of the on-screen driving controls that hold for every vehicle of one game (kept in
/// <see cref="Core.GameContext.State{T}"/>): the game switches the wheel off while a panel covers it.
/// </summary>
public sealed class OnScreenControls
{
    /// <summary>The on-screen steering wheel is drawn and read only while this is true.</summary>
    public bool ShowSteeringWheel = true;
}
