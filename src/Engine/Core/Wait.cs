namespace Convoy.Engine.Core;

/// <summary>What a timed sequence waits for before its next step.</summary>
public sealed class Wait
{
    internal enum Kind { Frame, EndOfFrame, Seconds, Realtime }

    private Wait(Kind kind, float seconds)
    {
        WaitKind = kind;
        Duration = seconds;
    }

    internal Kind WaitKind { get; }
    public float Duration { get; }

    /// <summary>Resume in the next frame, after the per-frame steps.</summary>
    public static readonly Wait Frame = new(Kind.Frame, 0);

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new(Kind.EndOfFrame, 0);

    /// <summary>Resume once this many seconds of scaled time have passed (never earlier than the next frame).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new(Kind.Realtime, seconds);
}
