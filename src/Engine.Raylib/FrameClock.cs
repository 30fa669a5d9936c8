using System.Diagnostics;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Paces frames to a target rate on its own (raylib's own frame cap is left off): sleeps while
/// there is plenty of time, then spins the last stretch, because sleeps on a desktop overshoot by
/// a millisecond or more. Deadlines advance by whole periods so the rate holds on average; after a
/// slow frame or a long stall it goes on at once and paces from there instead of rushing to catch up.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _deadline;

    public void Wait(int targetFps)
    {
        var now = _watch.Elapsed.TotalSeconds;
        if (targetFps <= 0)
        {
            _deadline = now;
            return;
        }
        var period = 1.0 / targetFps;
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
            var remaining = _deadline - _watch.Elapsed.TotalSeconds;
            if (remaining <= 0) return;
            if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
            else Thread.SpinWait(64);
        }
    }
}
