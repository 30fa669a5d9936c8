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
    public static Wait Seconds(float seconds) => Shared(Kind.Seconds, seconds);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => Shared(Kind.Realtime, seconds);

    // A wait never changes, so the game hands out one per duration: a sequence that waits in a
    // loop (a flashing light, a clock) allocates nothing. Bounded, for waits of ever-new lengths.
    private sealed class Cache
    {
        public readonly Dictionary<(Kind, float), Wait> Waits = new();
    }

    private const int CacheLimit = 256;

    private static Wait Shared(Kind kind, float seconds)
    {
        if (GameContext.CurrentOrNull is not { } game) return new Wait(kind, seconds);
        var waits = game.State<Cache>().Waits;
        if (waits.TryGetValue((kind, seconds), out var wait)) return wait;
        wait = new Wait(kind, seconds);
        if (waits.Count < CacheLimit) waits[(kind, seconds)] = wait;
        return wait;
    }
}
