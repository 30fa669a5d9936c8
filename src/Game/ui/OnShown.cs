using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>
/// Calls its bindings each time its object is shown: a panel that must refresh something before
/// the player uses it (a level list reading its locks) whatever opened it.
/// </summary>
public sealed class OnShown : Behaviour
{
    /// <summary>What showing the object calls, in order.</summary>
    public EventList Calls = new();

    protected override void OnEnable() => Calls.Invoke(Context);
}
