namespace Convoy.Game.State;

/// <summary>
/// The flags that outlive a scene: one set per running game, read and written through the static
/// properties the scenes know them by (<c>Gameplay.SoldierBool</c>, <c>PlayUI.IsNextLevelButtonClicked</c>,
/// <c>SteringOff.test</c>). False at start unless noted.
/// </summary>
public sealed class SharedFlags
{
    /// <summary>The mission kind of the current Classic level, set by CarEnable.</summary>
    public bool SoldierBool, Cargo1Bool, Cargo2Bool, Cargo3Bool;

    /// <summary>A "next" button was pressed; the truck menu reads and clears it.</summary>
    public bool IsNextLevelButtonClicked;

    /// <summary>No panel covers the steering wheel; true at start.</summary>
    public bool SteringOffTest = true;

    /// <summary>The running game's flags (the one on this thread).</summary>
    public static SharedFlags Current => Engine.Core.GameContext.Current.State<SharedFlags>();
}
