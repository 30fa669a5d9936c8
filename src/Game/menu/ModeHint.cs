using Convoy.Engine.Core;

namespace Convoy.Game.Menu;

/// <summary>
/// A mode card's "still to do" line. The card's lock picture goes one level before the mode
/// itself opens, so in between the card looks open while a press still offers the unlock video;
/// this line says what is left, until the mode really opens.
/// </summary>
public sealed class ModeHint : Behaviour
{
    /// <summary>The unlock key that opens the mode.</summary>
    public string Key = "";

    /// <summary>The key's value from which the mode opens.</summary>
    public int Opens = 4;

    /// <summary>The card's lock picture; while it shows it says the same, so the line stays away.</summary>
    public SceneObject? LockCover;

    public SceneObject? Hint;

    protected override void OnEnable() => Follow();

    // A video can open the mode while the card is up.
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (Hint is null) return;
        var show = Prefs.GetInt(Key) < Opens && LockCover is not { ActiveSelf: true };
        if (Hint.ActiveSelf != show) Hint.SetActive(show);
    }
}
