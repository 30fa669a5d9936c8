/*
 * Pins down the order in which a behaviour's steps run, from creation through frames, switching
 * off and on, destruction and scene change. Recorder components write "label.step" entries into
 * one shared list, and each test compares that list with the expected sequence. Building a host
 * already plays the first frame, so tests that study a later moment clear the list first. Entries
 * for physics steps are filtered out where only the order of the other steps matters.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Returns after the first frame has run: the log already holds create, enable, start, update
    /// and late for objects that were active when built.
    /// </summary>
    private static (GameHost host, List<string> log) Scene(Action<Scene, List<string>> build)
    {
        var log = new List<string>();
        var host = GameHost.WithScene(scene => build(scene, log));
        return (host, log);
    }

    /// <summary>
    /// The shared list and label are set after AddComponent returns. This works because the create
    /// step of an object built in the scene callback comes later; otherwise "create" would land in
    /// the recorder's own default list.
    /// </summary>
    private static Recorder Add(SceneObject obj, List<string> log, string label)
    {
        var r = obj.AddComponent<Recorder>();
        r.Steps = log;
        r.Label = label;
        return r;
    }

    [Fact]
    public void FirstFrameRunsCreateEnableObjectByObjectThenStartThenUpdateThenLate()
    {
        var (host, log) = Scene((scene, log) =>
        {
            Add(scene.CreateObject("a"), log, "a");
            Add(scene.CreateObject("b"), log, "b");
        });
        Assert.Equal(new[]
        {
            "a.create", "a.enable", "b.create", "b.enable",
            "a.start", "b.start", "a.update", "b.update", "a.late", "b.late",
        }, log);
        log.Clear();
        // The second frame has no create, enable or start entries, which shows that those steps
        // run once and not per frame.
        host.RunFrames(1);
        // 1/60 s per frame: no physics step yet on the second frame (2/60 < 0.02 * 2 only after the first).
        Assert.Equal(new[] { "a.update", "b.update", "a.late", "b.late" }, log.Where(s => !s.EndsWith("physics")).ToArray());
    }

    [Fact]
    public void PhysicsStepsFollowTheFixedStepOfScaledTime()
    {
        var (host, log) = Scene((scene, log) => Add(scene.CreateObject("a"), log, "a"));
        // With a fixed step of 0.02 s, one second holds 50 steps. The range allows one either way
        // for time carried over between frames.
        host.RunSeconds(1);
        var oneSecond = log.Count(s => s == "a.physics");
        Assert.InRange(oneSecond, 49, 51);
        log.Clear();
        // At scale 0 no scaled time passes, so no fixed step falls due however many frames run. At
        // scale 2, one second of play covers two scaled seconds, or about 100 steps.
        host.Context.Time.Scale = 0;
        host.RunSeconds(1);
        Assert.DoesNotContain("a.physics", log);
        host.Context.Time.Scale = 2;
        log.Clear();
        host.RunSeconds(1);
        Assert.InRange(log.Count(s => s == "a.physics"), 99, 101);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesWithoutSecondCreate()
    {
        SceneObject parent = null!;
        var (host, log) = Scene((scene, log) =>
        {
            parent = scene.CreateObject("parent");
            Add(scene.CreateObject("child", parent.Transform), log, "c");
        });
        log.Clear();
        // Only the child carries a recorder, so the entry proves that the parent's switch reaches
        // down the tree, and does so inside the call rather than on the next frame.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.disable" }, log);
        host.RunFrames(1);
        Assert.Equal(new[] { "c.disable" }, log); // no update while off
        parent.SetActive(true);
        Assert.Equal(new[] { "c.disable", "c.enable" }, log);
    }

    [Fact]
    public void ObjectInactiveAtLoadIsCreatedOnFirstActivation()
    {
        SceneObject hidden = null!;
        var (host, log) = Scene((scene, log) =>
        {
            hidden = scene.CreateObject("hidden");
            // Switched off before the recorder is added. The log then stays empty through the
            // first frame: not even create runs for an inactive object.
            hidden.SetActive(false);
            Add(hidden, log, "h");
        });
        Assert.Empty(log);
        // Create and enable run inside this call, while start waits for the next frame.
        hidden.SetActive(true);
        Assert.Equal(new[] { "h.create", "h.enable" }, log);
        host.RunFrames(1);
        Assert.Equal(new[] { "h.create", "h.enable", "h.start", "h.update", "h.late" }, log.Where(s => !s.EndsWith("physics")).ToArray());
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameAndFindStopsSeeingIt()
    {
        SceneObject victim = null!;
        var (host, log) = Scene((scene, log) =>
        {
            victim = scene.CreateObject("victim");
            Add(victim, log, "v");
        });
        log.Clear();
        host.Scene.Destroy(victim);
        Assert.Empty(log);
        // The search skips the object as soon as it is marked, although none of its destroy steps
        // has run yet.
        Assert.Null(host.Scene.Find("victim"));
        host.RunFrames(1);
        // The rest of the frame still runs for it; the destroy steps come at the end.
        Assert.Equal(new[] { "v.update", "v.late", "v.disable", "v.destroy" }, log.Where(s => !s.EndsWith("physics")).ToArray());
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void DisablingTheComponentStopsItsStepsButNotItsSequence()
    {
        Recorder r = null!;
        var (host, log) = Scene((scene, log) => r = Add(scene.CreateObject("a"), log, "a"));
        r.StartSequence(nameof(Recorder.WaitSeconds));
        r.Enabled = false;
        // Drops the "seq-begin" and "disable" entries, so what remains is only what happens while
        // the component is off. The run of 1.1 s passes the 1 s wait with some margin.
        log.Clear();
        host.RunSeconds(1.1f);
        Assert.Equal(new[] { "a.seq-scaled" }, log);
    }

    [Fact]
    public void DeactivatingTheObjectEndsItsSequences()
    {
        Recorder r = null!;
        var (host, log) = Scene((scene, log) => r = Add(scene.CreateObject("a"), log, "a"));
        r.StartSequence(nameof(Recorder.WaitSeconds));
        // Switching the object off ends the sequence for good; switching it on again does not
        // revive it. Disabling only the component, by contrast, leaves a sequence running.
        r.Owner.SetActive(false);
        r.Owner.SetActive(true);
        log.Clear();
        host.RunSeconds(2);
        Assert.DoesNotContain("a.seq-scaled", log);
    }

    [Fact]
    public void SceneLoadDestroysTheOldSceneAndItsTimedWork()
    {
        var log = new List<string>();
        Recorder first = null!;
        var scenes = new CodeScenes()
            .Add("one", s => first = Add(s.CreateObject("a"), log, "one"))
            .Add("two", s => Add(s.CreateObject("b"), log, "two"));
        using var host = GameHost.ForScenes(scenes).Load("one");
        // Both pieces of work fall due within the 2 s played below, at 0.5 s and 1 s, so their
        // absence from the log means that they were cancelled.
        first.Schedule(nameof(Recorder.Ping), 0.5f);
        first.StartSequence(nameof(Recorder.WaitSeconds));
        host.Context.Scenes.Load("two");
        // The old scene's disable and destroy entries still appear after this clear, so the load
        // requested above takes effect when frames run, not inside the call.
        log.Clear();
        host.RunSeconds(2);
        Assert.Equal("one.disable", log[0]);
        Assert.Equal("one.destroy", log[1]);
        Assert.Equal("two.create", log[2]);
        Assert.DoesNotContain("one.ping", log);
        Assert.DoesNotContain("one.seq-scaled", log);
        Assert.Equal(new[] { "one", "two" }, host.Context.Scenes.LoadHistory);
    }

    [Fact]
    public void AThrowingBehaviourIsReportedAndTheFrameGoesOn()
    {
        var log = new List<string>();
        using var host = GameHost.WithScene(s =>
        {
            // Created before the good object, so its update throws first in each frame. The
            // "g.update" entry then shows that the loop carried on past the exception.
            s.CreateObject("bad").AddComponent<Thrower>();
            Add(s.CreateObject("good"), log, "g");
        });
        host.RunFrames(2);
        Assert.Contains("g.update", log);
        Assert.NotEmpty(host.Context.Errors);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("error in Thrower.OnUpdate"));
    }

    /// <summary>
    /// Fails on every update. The class and method names are part of the log line the test looks
    /// for, so renaming the class breaks that check.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
