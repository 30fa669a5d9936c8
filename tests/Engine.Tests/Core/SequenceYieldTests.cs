/*
 * Covers sequences that fail, and how sequences are named in logs and when stopped. Yielder offers
 * routines that yield a number or text, directly or through a nested routine, and one endless
 * routine that shows play goes on. The tests start them by name or from an iterator, run frames up
 * to the failing yield, and then compare the logged line, the collected error and the state of
 * each sequence.
 */
using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

/// <summary>Sequences that yield the wrong things, beside one that keeps going.</summary>
public sealed class Yielder : Behaviour
{
    public List<string> Steps = new();

    public IEnumerator PauseTwoSecondsWrongly()
    {
        Steps.Add("before");
        yield return 2f;
        Steps.Add("after");
    }

    public IEnumerator YieldText()
    {
        yield return Wait.Frame;
        yield return "soon";
        Steps.Add("after text");
    }

    /// <summary>
    /// Never ends by itself and adds one entry per resumed frame, so its count tells how many
    /// frames it survived.
    /// </summary>
    public IEnumerator Ticks()
    {
        while (true)
        {
            yield return Wait.Frame;
            Steps.Add("tick");
        }
    }

    /// <summary>
    /// The bad value comes from the nested routine, yet the error names this one, because this is
    /// the sequence that was started.
    /// </summary>
    public IEnumerator Outer()
    {
        yield return Inner();
        Steps.Add("outer done");
    }

    private IEnumerator Inner()
    {
        yield return Wait.Frame;
        yield return 5;
    }
}

public class SequenceYieldTests
{
    private static (GameHost host, Yielder y) One()
    {
        Yielder y = null!;
        var host = GameHost.WithScene(s => y = s.CreateObject("crate").AddComponent<Yielder>());
        return (host, y);
    }

    [Theory]
    [InlineData(nameof(Yielder.PauseTwoSecondsWrongly), 0,
        "error in timed sequence PauseTwoSecondsWrongly of Yielder on 'crate': InvalidOperationException: it yielded 2 (Single), which is not a wait: yield Wait.Frame, Wait.EndOfFrame, Wait.Seconds(s), Wait.Realtime(s), a Sequence, an IEnumerator or null (for a pause of 2 seconds, yield return Wait.Seconds(2))")]
    [InlineData(nameof(Yielder.YieldText), 1,
        "error in timed sequence YieldText of Yielder on 'crate': InvalidOperationException: it yielded soon (String), which is not a wait: yield Wait.Frame, Wait.EndOfFrame, Wait.Seconds(s), Wait.Realtime(s), a Sequence, an IEnumerator or null")]
    [InlineData(nameof(Yielder.Outer), 1,
        "error in timed sequence Outer of Yielder on 'crate': InvalidOperationException: it yielded 5 (Int32), which is not a wait: yield Wait.Frame, Wait.EndOfFrame, Wait.Seconds(s), Wait.Realtime(s), a Sequence, an IEnumerator or null (for a pause of 5 seconds, yield return Wait.Seconds(5))")]
    public void YieldingSomethingThatIsNotAWaitEndsTheSequenceWithAnErrorNamingItAndPlayGoesOn(string sequence, int framesBeforeTheBadYield, string logged)
    {
        var (host, y) = One();
        var ticks = y.StartSequence(nameof(Yielder.Ticks));
        var bad = y.StartSequence(sequence);
        // Zero frames for a routine whose first yield is wrong, since that yield is reached inside
        // StartSequence. The other two wait one frame first, so they fail on the next one.
        host.RunFrames(framesBeforeTheBadYield);
        Assert.True(bad.IsDone);
        // The whole line is compared. A yielded number adds a hint with its value in seconds, as 2
        // gives Wait.Seconds(2), while the text "soon" gets no hint.
        Assert.Equal(new[] { logged }, host.Log.Lines.Where(l => l.StartsWith("error", StringComparison.Ordinal)));
        Assert.IsType<InvalidOperationException>(Assert.Single(host.Context.Errors));

        // It never resumes, while the component's other sequence and the frames go on.
        host.RunSeconds(3);
        // The prefix covers both "after" and "after text", the entries that stand behind the bad
        // yields.
        Assert.DoesNotContain(y.Steps, s => s.StartsWith("after", StringComparison.Ordinal) || s == "outer done");
        Assert.False(ticks.IsDone);
        // Three seconds at 60 frames each give 180 resumes. One more tick is possible where a
        // frame ran before the failure.
        Assert.True(y.Steps.Count(s => s == "tick") >= 180);
        host.Dispose();
    }

    [Fact]
    public void ASequenceIsNamedByTheNameItWasStartedByAndOnlyThoseStopByName()
    {
        var (host, y) = One();
        var byName = y.StartSequence(nameof(Yielder.Ticks));
        // A second, independent iterator of the same method. It has no name, only the text of the
        // argument as written, so renaming the local variable y changes the expected value below.
        var byRoutine = y.StartSequence(y.Ticks());
        Assert.Equal(("Ticks", "Ticks"), (byName.Name, byName.StartedAs));
        Assert.Equal((null, "y.Ticks()"), (byRoutine.Name, byRoutine.StartedAs));

        // Ends the sequence started by name and leaves the other one running, although both come
        // from the same method.
        y.StopSequence(nameof(Yielder.Ticks));
        host.RunFrames(2);
        Assert.True(byName.IsDone);
        Assert.False(byRoutine.IsDone);
        host.Dispose();
    }

    [Fact]
    public void AFailingSequenceStartedFromARoutineIsNamedAsItsStartWasWritten()
    {
        var (host, y) = One();
        y.StartSequence(y.PauseTwoSecondsWrongly());
        Assert.StartsWith("error in timed sequence y.PauseTwoSecondsWrongly() of Yielder on 'crate': ", Assert.Single(host.Log.Lines));
        host.Dispose();
    }
}
