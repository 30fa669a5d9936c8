namespace Convoy.Game.Cargo;

// What the HUD's guide reads of the running mission, and why a mission failed.
public sealed partial class Gameplay
{
    /// <summary>Soldiers seated on the bed so far (0 to 4).</summary>
    internal int SoldiersAboard => Math.Clamp(i + 1, 0, SittingSoldiers.Length > 0 ? SittingSoldiers.Length : 4);

    /// <summary>The truck has been loaded and released: the gates open for it.</summary>
    internal bool IsLoaded => DoorCanBeOpen;

    /// <summary>The start button has been pressed.</summary>
    internal bool IsStarted => StartPanel is not { ActiveSelf: true };

    /// <summary>The mission holds the truck (loading, or a mine went off).</summary>
    internal bool IsHeld => _vehicle is { Enabled: false };

    /// <summary>Seconds left on the countdown.</summary>
    internal int SecondsLeft => time;

    /// <summary>Why the mission failed, in the fail card's words; empty while it has not.</summary>
    internal string FailReason { get; private set; } = "";

    public const string TimeUpReason = "Time is up! Keep driving: the base still takes you, for less pay.";
    public const string MineReason = "Your truck hit a mine.";
    public const string DangerZoneReason = "You stayed in a danger zone.";

    private void NoteFail(string reason)
    {
        // A mine or a danger zone after the clock ran out is what finally ended the run.
        if (FailReason.Length == 0 || FailReason == TimeUpReason) FailReason = reason;
    }
}
