/*
 * Checks when timed sequences and delayed calls resume, and which clock they follow. Each test
 * takes a host with one recorder whose first frame is over and whose list is empty, starts the
 * timed work, plays some frames or seconds, and looks for the entries. Durations sit a little
 * below or above the moment the work falls due, so both too early and too late are caught.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// The host has already played a frame, so the clear removes the create, enable, start and
    /// first update entries. The recorder keeps its default label, which is why the tests look for
    /// "r." entries.
    /// </summary>
    private static (GameHost host, Recorder r) One()
    {
        Recorder r = null!;
        var host = GameHost.WithScene(s => r = s.CreateObject("a").AddComponent<Recorder>());
        r.Steps.Clear();
        return (host, r);
    }

    [Fact]
    public void StepsUpToTheFirstWaitRunInsideTheStartingCall()
    {
        var (host, r) = One();
        r.StartSequence(nameof(Recorder.WaitSeconds));
        // No frame has run since the start, so this entry can only come from the call itself.
        Assert.Equal(new[] { "r.seq-begin" }, r.Steps);
        host.Dispose();
    }

    [Theory]
    // time scale, seconds of play, scaled wait of 1 s done?, real wait of 1 s done?
    [InlineData(1f, 1.05f, true, true)]
    [InlineData(1f, 0.9f, false, false)]
    [InlineData(0.001f, 5f, false, true)]
    [InlineData(0f, 5f, false, true)]
    public void ScaledWaitsFollowTheTimeScaleAndRealWaitsDoNot(float scale, float seconds, bool scaledDone, bool realDone)
    {
        var (host, r) = One();
        // Play time times scale gives the scaled time that passes: 5 s at 0.001 is 0.005 s, far
        // short of the 1 s wait, while the real wait is long over.
        host.Context.Time.Scale = scale;
        r.StartSequence(nameof(Recorder.WaitSeconds));
        r.StartSequence(nameof(Recorder.WaitRealtime));
        host.RunSeconds(seconds);
        Assert.Equal(scaledDone, r.Steps.Contains("r.seq-scaled"));
        Assert.Equal(realDone, r.Steps.Contains("r.real-done"));
        host.Dispose();
    }

    [Fact]
    public void AThousandfoldSlowdownStillFinishesAScaledWaitEventually()
    {
        var (host, r) = One();
        host.Context.Time.Scale = 0.001f;
        r.StartSequence(nameof(Recorder.WaitSeconds));
        // Adds 999 x 0.001 = 0.999 s of scaled time, just short of the wait; two seconds more make
        // 1.001 s. Rounding summed over some 60,000 frames must stay within that margin of 0.001
        // s.
        host.RunSeconds(999);
        Assert.DoesNotContain("r.seq-scaled", r.Steps);
        host.RunSeconds(2);
        Assert.Contains("r.seq-scaled", r.Steps);
        host.Dispose();
    }

    [Fact]
    public void FrameWaitResumesNextFrameAfterUpdatesAndEndOfFrameAfterThat()
    {
        var (host, r) = One();
        r.StartSequence(nameof(Recorder.FrameThenEnd));
        host.RunFrames(1);
        var steps = r.Steps.Where(s => s != "r.physics").ToList();
        Assert.Equal(new[] { "r.fe-begin", "r.update", "r.fe-frame", "r.late", "r.fe-end" }, steps);
        host.Dispose();
    }

    [Fact]
    public void ZeroSecondWaitResumesOnALaterFrameNotTheSameOne()
    {
        var (host, r) = One();
        // Passes the iterator itself, because ZeroWait is not a method of the recorder and cannot
        // be found there by name.
        var seq = r.StartSequence(ZeroWait(r));
        Assert.False(seq.IsDone);
        host.RunFrames(1);
        Assert.True(seq.IsDone);
        host.Dispose();
    }

    private static System.Collections.IEnumerator ZeroWait(Recorder r)
    {
        yield return Wait.Seconds(0);
        r.Steps.Add("zero-done");
    }

    [Theory]
    [InlineData(1f, 0.45f, false)]
    [InlineData(1f, 0.55f, true)]
    [InlineData(0.001f, 10f, false)]
    [InlineData(0f, 10f, false)]
    public void DelayedCallsRunInScaledTime(float scale, float seconds, bool called)
    {
        var (host, r) = One();
        host.Context.Time.Scale = scale;
        // Due after 0.5 s of scaled time. At scale 1, 0.45 s falls short and 0.55 s passes it; at
        // 0.001, ten seconds of play add only 0.01 s.
        r.Schedule(nameof(Recorder.Ping), 0.5f);
        host.RunSeconds(seconds);
        Assert.Equal(called, r.Steps.Contains("r.ping"));
        host.Dispose();
    }

    [Fact]
    public void ZeroDelayCallRunsWithinTheSameFrame()
    {
        var (host, r) = One();
        host.Context.Time.Scale = 1;
        // Scheduled from outside a frame; runs in step 5 of the next frame, after the updates.
        r.Schedule(nameof(Recorder.Ping), 0f);
        host.RunFrames(1);
        var steps = r.Steps.Where(s => s != "r.physics").ToList();
        Assert.Equal(new[] { "r.update", "r.ping", "r.late" }, steps);
        host.Dispose();
    }

    [Fact]
    public void DestroyingTheComponentCancelsItsDelayedCalls()
    {
        var (host, r) = One();
        r.Schedule(nameof(Recorder.Ping), 0.1f);
        // Destroys only the component, not its object. The second played afterwards is ten times
        // the delay, so a surviving call would show.
        host.Scene.Destroy(r);
        host.RunSeconds(1);
        Assert.DoesNotContain("r.ping", r.Steps);
        host.Dispose();
    }

    [Fact]
    public void SchedulingAnUnknownMethodNamesIt()
    {
        var (host, r) = One();
        // The name is looked up when the call is scheduled, so a wrong one throws here and not
        // when the delay runs out.
        var e = Assert.Throws<MissingMethodException>(() => r.Schedule("NoSuchThing", 1));
        Assert.Contains("NoSuchThing", e.Message);
        host.Dispose();
    }

    [Fact]
    public void DelayedCallKeepsGoingWhileTheObjectIsSwitchedOff()
    {
        var (host, r) = One();
        r.Schedule(nameof(Recorder.Ping), 0.2f);
        // Unlike a sequence, which ends when its object is switched off, a delayed call still runs
        // on time.
        r.Owner.SetActive(false);
        host.RunSeconds(0.5f);
        Assert.Contains("r.ping", r.Steps);
        host.Dispose();
    }
}
