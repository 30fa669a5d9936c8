using System.Diagnostics;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Paces frames to a target rate on its own (raylib's own frame cap is left off): sleeps a
/// millisecond at a time while more than a sleep's worth of time is left, then spins the last
/// stretch. How long a one-millisecond sleep really takes is learnt from the sleeps themselves:
/// a slow one (a busy machine) widens the spun stretch at once, and it narrows again slowly, so the
/// frame is neither late nor spent spinning a core. Deadlines advance by whole periods so the rate
/// holds on average; after a slow frame or a long stall it goes on at once and paces from there
/// instead of rushing to catch up.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>What a one-millisecond sleep is first taken to cost, in seconds.</summary>
    public const double FirstSleepCost = 0.0012;

    /// <summary>Spare time left over a sleep's cost before the clock sleeps again rather than spins.</summary>
    public const double Slack = 0.0002;

    /// <summary>The most a sleep is taken to cost: a stall inside one sleep must not make every later frame spin.</summary>
    public const double MostSleepCost = 0.004;

    private readonly Func<double> _now;
    private readonly Action _sleep;
    private readonly Action _spin;
    private double _deadline;

    public FrameClock()
    {
        var watch = Stopwatch.StartNew();
        _now = () => watch.Elapsed.TotalSeconds;
        _sleep = () => Thread.Sleep(1);
        _spin = () => Thread.SpinWait(64);
    }

    /// <summary>A clock over given time, sleep and spin (seconds; tests drive it with a made-up machine).</summary>
    internal FrameClock(Func<double> now, Action sleep, Action spin)
    {
        _now = now;
        _sleep = sleep;
        _spin = spin;
    }

    /// <summary>How long a one-millisecond sleep is taken to cost now, in seconds.</summary>
    public double SleepCost { get; private set; } = FirstSleepCost;

    public void Wait(int targetFps)
    {
        var now = _now();
        if (targetFps <= 0)
        {
            _deadline = now;
            return;
        }
        var period = 1.0 / targetFps;
        // a slow sleep long ago fades even through frames too full to sleep in
        if (SleepCost > FirstSleepCost) SleepCost += (FirstSleepCost - SleepCost) * 0.02;
        _deadline += period;
        if (_deadline < now - period)
        {
            // More than a frame behind (a slow frame or a stall): go on at once and pace from here.
            _deadline = now;
            return;
        }
        if (_deadline > now + period) _deadline = now + period;
        while (true)
        {
            var remaining = _deadline - now;
            if (remaining <= 0) return;
            if (remaining > SleepCost + Slack)
            {
                _sleep();
                var after = _now();
                var took = after - now;
                // a slower sleep counts at once; a faster one brings the estimate down a little
                SleepCost = took > SleepCost ? Math.Min(took, MostSleepCost) : SleepCost + (took - SleepCost) * 0.05;
                now = after;
            }
            else
            {
                _spin();
                now = _now();
            }
        }
    }
}
