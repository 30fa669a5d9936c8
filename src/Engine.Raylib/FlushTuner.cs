namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Decides from the frames themselves whether the mid-frame flushes pay. Handing software GL the
/// opaque stages early lets its rasterizer threads work while this thread submits the rest, which
/// wins when the machine has idle cores; on a busy machine those threads take this thread's time
/// instead and the frame gets slower. So most frames run with the current choice, and every so
/// often a short trial runs with the other; the faster one (by median frame cost) is kept. With the
/// early verdict, a trial whose first frames are all slower than the current choice's median ends
/// there: a trial of the slower choice costs a quarter of the frames, and one that may still win
/// runs in full.
/// </summary>
internal sealed class FlushTuner
{
    /// <summary>Frames in a trial of the other choice, and in the stretch of the current one it is compared with.</summary>
    public const int TrialFrames = 20;

    /// <summary>
    /// Frames between trials (20 s at 60 fps): a trial of the slower choice costs its frames, so
    /// trials are rare, and the machine's load rarely changes faster than this.
    /// </summary>
    public const int SettledFrames = 1200;

    /// <summary>A trial whose first this many frames all cost more than the current choice's median ends after them.</summary>
    public const int EarlyVerdictFrames = 5;

    // the other choice must be this much faster to take over, so noise does not flip it back and forth
    private const double Margin = 0.95;

    private readonly double[] _current = new double[TrialFrames];
    private readonly double[] _trial = new double[TrialFrames];
    private readonly bool _earlyVerdict;
    private int _frame;

    /// <param name="flushFirst">The choice before the first trial.</param>
    /// <param name="firstTrialAfter">Frames before the first trial (at least <see cref="TrialFrames"/>,
    /// which it is compared with); by default a whole settled stretch.</param>
    /// <param name="earlyVerdict">End a trial after <see cref="EarlyVerdictFrames"/> if every one of them was slower than the current choice's median.</param>
    public FlushTuner(bool flushFirst, int firstTrialAfter = SettledFrames, bool earlyVerdict = false)
    {
        Flushing = flushFirst;
        _earlyVerdict = earlyVerdict;
        _frame = SettledFrames - Math.Clamp(firstTrialAfter, TrialFrames, SettledFrames);
    }

    /// <summary>Whether the next frame flushes.</summary>
    public bool Flushing { get; private set; }

    /// <summary>Whether the next frame is one of a trial of the other choice.</summary>
    public bool InTrial => _frame % (SettledFrames + TrialFrames) >= SettledFrames;

    /// <summary>Choices changed so far (for the log and tests).</summary>
    public int Switches { get; private set; }

    /// <summary>Call after each frame with what its drawing and swap cost.</summary>
    public void FrameDone(double milliseconds)
    {
        var inCycle = _frame % (SettledFrames + TrialFrames);
        _frame++;
        if (inCycle < SettledFrames)
        {
            // the last stretch before a trial is what the trial is measured against
            if (inCycle >= SettledFrames - TrialFrames) _current[inCycle - (SettledFrames - TrialFrames)] = milliseconds;
            if (inCycle == SettledFrames - 1) Flushing = !Flushing;
            return;
        }
        var inTrial = inCycle - SettledFrames;
        _trial[inTrial] = milliseconds;
        if (_earlyVerdict && inTrial == EarlyVerdictFrames - 1 && AllAbove(_trial, EarlyVerdictFrames, Median(_current)))
        {
            // clearly slower already: back to the current choice, and the cycle goes on from its end
            Flushing = !Flushing;
            _frame += TrialFrames - EarlyVerdictFrames;
            return;
        }
        if (inCycle < SettledFrames + TrialFrames - 1) return;
        // the trial is over: keep its choice only if it was clearly faster
        if (Median(_trial) < Margin * Median(_current)) Switches++;
        else Flushing = !Flushing;
    }

    private static bool AllAbove(double[] values, int count, double limit)
    {
        for (var i = 0; i < count; i++)
            if (values[i] <= limit) return false;
        return true;
    }

    // sorts in place: a stretch's order does not matter once it is full
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
