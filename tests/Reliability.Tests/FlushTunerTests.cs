using Convoy.Engine.Backends.Raylib;

namespace Convoy.Reliability.Tests;

/// <summary>
/// The window's choice to flush software GL mid-frame follows what the frames cost: it settles on
/// the faster choice, follows the machine when that changes, and does not flip on noise.
/// </summary>
public class FlushTunerTests
{
    private const int Cycle = FlushTuner.SettledFrames + FlushTuner.TrialFrames;

    [Theory]
    // frame cost with the flushes, without, for the first and the second half of the run
    [InlineData(10.0, 14.0, 10.0, 14.0, true, true)]    // idle cores: flushing pays throughout
    [InlineData(14.0, 10.0, 14.0, 10.0, false, false)]  // busy machine: it never pays
    [InlineData(10.0, 14.0, 20.0, 12.0, true, false)]   // the machine gets busy half way
    [InlineData(20.0, 12.0, 10.0, 14.0, false, true)]   // and quiet again
    public void SettlesOnTheFasterChoiceAndFollowsTheMachine(double flushA, double plainA, double flushB, double plainB, bool firstHalf, bool secondHalf)
    {
        foreach (var earlyVerdict in new[] { false, true })
            SettlesOnTheFasterChoice(new FlushTuner(flushFirst: true, earlyVerdict: earlyVerdict), flushA, plainA, flushB, plainB, firstHalf, secondHalf);
    }

    private static void SettlesOnTheFasterChoice(FlushTuner tuner, double flushA, double plainA, double flushB, double plainB, bool firstHalf, bool secondHalf)
    {
        const int cycles = 12;
        var onFaster = new int[2];
        var settledFrames = new int[2];
        for (var frame = 0; frame < cycles * Cycle; frame++)
        {
            var half = frame < cycles / 2 * Cycle ? 0 : 1;
            var (flushCost, plainCost, faster) = half == 0 ? (flushA, plainA, firstHalf) : (flushB, plainB, secondHalf);
            var flushing = tuner.Flushing;
            // judged after the first cycle of each half, outside the trials (which try the other choice on purpose)
            if (frame % (cycles / 2 * Cycle) >= Cycle && !tuner.InTrial)
            {
                settledFrames[half]++;
                if (flushing == faster) onFaster[half]++;
            }
            tuner.FrameDone((flushing ? flushCost : plainCost) + Noise(frame));
        }
        Assert.Equal(settledFrames[0], onFaster[0]);
        Assert.Equal(settledFrames[1], onFaster[1]);
    }

    [Fact]
    public void AnEarlyFirstTrialCorrectsAWrongStartWithinItsFramesAndTrialsStayRare()
    {
        // a busy machine: the flushes the window starts with cost 4 ms a frame
        var tuner = new FlushTuner(flushFirst: true, firstTrialAfter: 90);
        var flushedFrames = 0;
        for (var frame = 0; frame < 90 + FlushTuner.TrialFrames + 4 * Cycle; frame++)
        {
            if (tuner.Flushing) flushedFrames++;
            tuner.FrameDone((tuner.Flushing ? 14.0 : 10.0) + Noise(frame));
        }
        Assert.False(tuner.Flushing);
        Assert.Equal(1, tuner.Switches);
        // the 90 frames before the first trial, then one trial of the other choice per cycle
        Assert.Equal(90 + 4 * FlushTuner.TrialFrames, flushedFrames);
    }

    [Fact]
    public void CostsWithinTheNoiseLeaveTheChoiceAlone()
    {
        var tuner = new FlushTuner(flushFirst: true);
        for (var frame = 0; frame < 20 * Cycle; frame++)
            tuner.FrameDone(12.0 + Noise(frame) + (tuner.Flushing ? 0.1 : 0));
        Assert.Equal(0, tuner.Switches);
        Assert.True(tuner.Flushing);
    }

    [Theory]
    // the current choice costs 10 ms a frame (with jitter); the trial's frames cost these, the last one for the rest of it
    [InlineData(new[] { 14.0 }, FlushTuner.EarlyVerdictFrames, false)]                 // clearly slower: ends after its first frames
    [InlineData(new[] { 10.8 }, FlushTuner.EarlyVerdictFrames, false)]                 // a little slower in every frame: the same
    [InlineData(new[] { 8.0 }, FlushTuner.TrialFrames, true)]                          // faster: runs in full and takes over
    [InlineData(new[] { 14.0, 14.0, 7.0, 14.0, 14.0, 8.0 }, FlushTuner.TrialFrames, true)] // one early frame as fast: runs in full, wins on its median
    [InlineData(new[] { 10.0 }, FlushTuner.TrialFrames, false)]                        // no faster: runs in full, changes nothing
    public void TheEarlyVerdictEndsOnlyATrialWhoseFirstFramesAreAllSlower(double[] trialCosts, int trialLength, bool switched)
    {
        var tuner = new FlushTuner(flushFirst: true, firstTrialAfter: 90, earlyVerdict: true);
        var trialFrames = 0;
        var frame = 0;
        for (; frame < 90; frame++) tuner.FrameDone(10.0 + Noise(frame) * 0.2);
        for (; frame < 90 + FlushTuner.TrialFrames + 50; frame++)
        {
            if (!tuner.InTrial)
            {
                tuner.FrameDone(10.0 + Noise(frame) * 0.2);
                continue;
            }
            Assert.False(tuner.Flushing); // the trial is of the other choice
            tuner.FrameDone(trialCosts[Math.Min(trialFrames, trialCosts.Length - 1)]);
            trialFrames++;
        }
        Assert.Equal(trialLength, trialFrames);
        Assert.Equal(switched ? 1 : 0, tuner.Switches);
        Assert.Equal(!switched, tuner.Flushing);
    }

    [Fact]
    public void WithTheEarlyVerdictALosingTrialCostsOnlyItsFirstFrames()
    {
        // a busy machine: the flushes the window starts with cost 4 ms a frame; the first trial wins,
        // and every later trial of the flushes ends after its first frames
        var tuner = new FlushTuner(flushFirst: true, firstTrialAfter: 90, earlyVerdict: true);
        var flushedFrames = 0;
        for (var frame = 0; frame < 90 + FlushTuner.TrialFrames + 4 * (FlushTuner.SettledFrames + FlushTuner.EarlyVerdictFrames); frame++)
        {
            if (tuner.Flushing) flushedFrames++;
            tuner.FrameDone((tuner.Flushing ? 14.0 : 10.0) + Noise(frame));
        }
        Assert.False(tuner.Flushing);
        Assert.Equal(1, tuner.Switches);
        Assert.Equal(90 + 4 * FlushTuner.EarlyVerdictFrames, flushedFrames);
    }

    // up to +-1.5 ms of frame-to-frame jitter, the same in every run
    private static double Noise(int frame) => ((frame * 7919) % 31 - 15) * 0.1;
}
