using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Menu;

/// <summary>
/// Shows a level button's lock badge exactly while the button cannot be pressed, so a locked level
/// reads as locked at a glance (the button's own dim tint alone is easy to miss). The menu only
/// switches the button's interactable flag (the truck yard switches the button itself on and off);
/// this follows it. A veil over the tile darkens a locked one where the tint does not show.
/// </summary>
public sealed class LevelButtonLook : Behaviour
{
    /// <summary>The lock badge on the button.</summary>
    public SceneObject? Lock;
    /// <summary>A dark cover over the tile, shown while it is locked.</summary>
    public SceneObject? Veil;

    private Button? _button;
    private bool? _shownLocked;

    protected override void OnCreate() => _button = GetComponent<Button>();

    // The level lists start hidden: their buttons are set before this first runs, when a list opens.
    protected override void OnEnable() => Follow();

    // Late, so a change made earlier in the frame is already in.
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var locked = _button is { Interactable: false } or { Enabled: false };
        if (_shownLocked == locked) return;
        _shownLocked = locked;
        Lock?.SetActive(locked);
        Veil?.SetActive(locked);
    }
}
