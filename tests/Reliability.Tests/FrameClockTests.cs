using Convoy.Engine.Backends.Raylib;

namespace Convoy.Reliability.Tests;

/// <summary>
/// The window's frame-rate cap on a made-up machine whose sleeps take as long as the case says:
/// frames come out at the target rate and on time, and the last stretch before each deadline is
/// spun only for about as long as a sleep really takes, so the cap does not burn a core.
/// </summary>
public class FrameClockTests
{
    private const double Ms = 0.001;
    private const double SpinStep = 0.01 * Ms;

    [Theory]
    // a one-millisecond sleep takes sleepMs; every slowEvery-th takes slowMs; a sleep in frame stallFrame
    // stalls 80 ms, just before the steady half that is judged; each frame's own work is workMs to workMs + 1
    [InlineData(1.06, 0, 0.0, -1, 8.0, 1.0)]     // quiet desktop
    [InlineData(1.06, 7, 2.6, -1, 8.0, 2.4)]     // busy machine: now and then a sleep runs long
    [InlineData(1.80, 0, 0.0, -1, 8.0, 1.8)]     // a system whose sleeps always overshoot
    [InlineData(1.06, 0, 0.0, 290, 8.0, 1.0)]    // one long stall inside a sleep
    [InlineData(1.06, 0, 0.0, 290, 12.5, 1.0)]   // the same in full frames, with little time left to sleep in
    public void KeepsTheRateOnTimeAndSpinsOnlyAboutASleepsWorth(double sleepMs, int slowEvery, double slowMs, int stallFrame, double workMs, double spinMsAtMost)
    {
        double now = 0;
        var sleeps = 0;
        var stalls = 0;
        var frame = 0;
        double spun = 0;
        var clock = new FrameClock(() => now, () =>
        {
            sleeps++;
            now += frame == stallFrame && stalls++ == 0 ? 80 * Ms : slowEvery > 0 && sleeps % slowEvery == 0 ? slowMs * Ms : sleepMs * Ms;
        }, () =>
        {
            now += SpinStep;
            spun += SpinStep;
        });

        const int frames = 600;
        var ends = new double[frames];
        var spins = new double[frames];
        for (frame = 0; frame < frames; frame++)
        {
            now += (workMs + frame % 5 * 0.25) * Ms;
            spun = 0;
            clock.Wait(60);
            ends[frame] = now;
            spins[frame] = spun;
        }

        // the rate holds over the run's steady second half
        var steady = ends[(frames / 2)..];
        var period = (steady[^1] - steady[0]) / (steady.Length - 1);
        Assert.InRange(period, 1.0 / 60 - 0.02 * Ms, 1.0 / 60 + 0.02 * Ms);
        // each steady frame ends on its deadline: never early, late only by less than a slow sleep, and seldom
        var late = 0;
        for (var i = 1; i < steady.Length; i++)
        {
            var gap = steady[i] - steady[i - 1];
            Assert.True(gap > 1.0 / 60 - (slowMs + 0.05) * Ms, $"frame {frames / 2 + i} came {(1.0 / 60 - gap) / Ms:F2} ms early");
            if (gap > 1.0 / 60 + 0.05 * Ms) late++;
            Assert.True(gap < 1.0 / 60 + (slowMs + 0.05) * Ms, $"frame {frames / 2 + i} came {(gap - 1.0 / 60) / Ms:F2} ms late");
        }
        Assert.True(late <= steady.Length / 10, $"{late} of {steady.Length} frames late");
        // and what is spun before the deadline is about a sleep's cost, not a fixed generous margin
        var meanSpin = spins[(frames / 2)..].Average() / Ms;
        Assert.True(meanSpin <= spinMsAtMost, $"spun {meanSpin:F2} ms a frame");
        Assert.True(clock.SleepCost <= FrameClock.MostSleepCost);
    }

    [Fact]
    public void AFrameWithNoTimeLeftGoesOnAtOnceAndTheNextIsPacedFromThere()
    {
        double now = 0;
        var clock = new FrameClock(() => now, () => now += 1.06 * Ms, () => now += SpinStep);
        clock.Wait(60);
        var start = now;
        now += 40 * Ms; // more than two frames' work
        clock.Wait(60);
        Assert.Equal(start + 40 * Ms, now, 9);
        now += 5 * Ms;
        clock.Wait(60);
        Assert.InRange(now - (start + 40 * Ms), 1.0 / 60, 1.0 / 60 + 0.05 * Ms);
    }
}
