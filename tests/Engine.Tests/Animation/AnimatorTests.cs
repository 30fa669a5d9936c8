/*
 * Runs Animator components inside a headless game host and checks which state they are in and how
 * far the animated object has turned. A four-state gate, parsed from JSON by the same converter
 * that scene data uses, serves the timing, pause and enable tests; a flag built in code serves the
 * any-state test. Each test sets bools or the enabled flag, advances the host by frames or
 * seconds, then reads the state and pose. The last test feeds in broken data and reads the log.
 */
using System.Numerics;
using System.Text.Json;
using Convoy.Engine.Animation;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Animation;

public class AnimatorTests
{
    // A boom gate: the "Bar" child swings up 90 degrees about Z in 2 s and back down in 2 s.
    private const string GateStates = """
        [
          { "Name": "Closed",  "AnimatePosition": false, "Clip": [ { "Time": 0, "Target": "Bar", "LocalEuler": [0, 0, 0] } ] },
          { "Name": "Opening", "AnimatePosition": false, "Clip": [ { "Time": 0, "Target": "Bar", "LocalEuler": [0, 0, 0] },
                                                                  { "Time": 2, "Target": "Bar", "LocalEuler": [0, 0, 90] } ] },
          { "Name": "Open",    "AnimatePosition": false, "Clip": [ { "Time": 0, "Target": "Bar", "LocalEuler": [0, 0, 90] } ] },
          { "Name": "Closing", "AnimatePosition": false, "Clip": [ { "Time": 0, "Target": "Bar", "LocalEuler": [0, 0, 90] },
                                                                  { "Time": 2, "Target": "Bar", "LocalEuler": [0, 0, 0] } ] }
        ]
        """;

    /// <summary>
    /// Transitions with a parameter wait for that bool to turn true; those without one are taken
    /// when the clip of their From state has run out. Opening therefore becomes Open after its 2
    /// seconds, with no bool involved.
    /// </summary>
    private const string GateTransitions = """
        [
          { "From": "Closed",  "To": "Opening", "Parameter": "DoorOpenAnim" },
          { "From": "Opening", "To": "Open" },
          { "From": "Open",    "To": "Closing", "Parameter": "DoorCloseAnim" },
          { "From": "Closing", "To": "Closed" }
        ]
        """;

    /// <summary>
    /// The cast and the null-forgiving mark rely on the converter returning exactly the requested
    /// type, so a mismatch fails the test here, before a host exists.
    /// </summary>
    private static T FromData<T>(string json)
    {
        var converter = new ValueConverter(AssetLibrary.Empty, _ => null, "scenes/Test.json");
        return (T)converter.Convert(JsonDocument.Parse(json).RootElement, typeof(T), "fields")!;
    }

    /// <summary>
    /// Builds a host holding the gate. The caller owns the returned host and must dispose it. The
    /// state list always holds the same four states; only the starting state and the enabled flag
    /// vary.
    /// </summary>
    private static (GameHost host, Animator gate, Transform bar) Gate(string defaultState = "Closed", bool enabled = true)
    {
        Animator gate = null!;
        Transform bar = null!;
        var host = GameHost.WithScene(scene =>
        {
            var obj = scene.CreateObject("Door");
            bar = scene.CreateObject("Bar", obj.Transform).Transform;
            // The offset is deliberately not zero, so a clip that wrote the position in spite of
            // AnimatePosition being false would visibly move the bar.
            bar.LocalPosition = new Vector3(2, 1, 0);
            gate = obj.AddComponent<Animator>();
            gate.States = FromData<List<AnimatorState>>(GateStates);
            gate.Transitions = FromData<List<AnimatorTransition>>(GateTransitions);
            gate.DefaultState = defaultState;
            // Set while the scene is still being built, so an animator that starts disabled has
            // not played anything by the time the host is returned.
            gate.Enabled = enabled;
        });
        return (host, gate, bar);
    }

    /// <summary>
    /// Maps the Z angle into the range above -180 up to 180, so a slight undershoot reads as a
    /// small negative number: 359 becomes -1, not nearly a full turn.
    /// </summary>
    private static float Swing(Transform bar)
    {
        var z = bar.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void TheGateSwingsOverItsClipWhenItsBoolTurnsTrueAndStopsWhilePaused()
    {
        var (host, gate, bar) = Gate();
        using var _ = host;
        Assert.Equal(("Closed", 0f), (gate.CurrentState, Swing(bar)));

        gate.SetBool("DoorOpenAnim", true);
        // One second is half of the 2-second clip, so the bar should stand near 45 degrees; the
        // range of one degree either way leaves room for whole frames.
        host.RunSeconds(1);
        Assert.Equal("Opening", gate.CurrentState);
        Assert.InRange(Swing(bar), 44f, 46f);

        // With the time scale at zero, three seconds of running the host must not advance the
        // clip, although that is longer than the whole clip.
        host.Context.Time.Scale = 0;
        host.RunSeconds(3);
        Assert.Equal("Opening", gate.CurrentState);
        Assert.InRange(Swing(bar), 44f, 46f);

        host.Context.Time.Scale = 1;
        // The swing resumes from where it paused: 1 + 1.1 seconds passes the 2-second end, so the
        // unconditional transition to Open has been taken.
        host.RunSeconds(1.1f);
        Assert.Equal(("Open", 90f), (gate.CurrentState, MathF.Round(Swing(bar), 3)));
        Assert.Equal(new Vector3(2, 1, 0), bar.LocalPosition);   // rotation-only states leave the position alone

        // Clearing the opening bool first leaves only the closing one true, which is what the
        // transition out of Open waits for.
        gate.SetBool("DoorOpenAnim", false);
        gate.SetBool("DoorCloseAnim", true);
        host.RunSeconds(0.5f);
        Assert.Equal("Closing", gate.CurrentState);
        // A quarter of the closing clip has played: 90 - 90 * 0.5 / 2 = 67.5 degrees.
        Assert.InRange(Swing(bar), 66f, 69f);
        host.RunSeconds(2);
        Assert.Equal(("Closed", 0f), (gate.CurrentState, MathF.Round(Swing(bar), 3)));
        host.AssertNoErrors();
    }

    [Fact]
    public void EnablingASwitchedOffAnimatorPlaysItsDefaultStateFromTheStart()
    {
        // Opening is the default state here, so enabling alone must start the swing, without a
        // bool being set.
        var (host, gate, bar) = Gate(defaultState: "Opening", enabled: false);
        using var _ = host;
        host.RunSeconds(1);
        Assert.Equal(0f, Swing(bar));

        gate.Enabled = true;   // the gate trigger's "play the opening"
        host.RunSeconds(1);
        Assert.InRange(Swing(bar), 44f, 46f);

        // Switching off and on restarts the default state and poses the bar at once: no frame runs
        // before the angle is read as 0 instead of about 45.
        gate.Enabled = false;
        gate.Enabled = true;
        Assert.Equal(("Opening", 0f), (gate.CurrentState, Swing(bar)));
        host.RunSeconds(2.1f);
        Assert.Equal("Open", gate.CurrentState);
    }

    [Fact]
    public void AnAnyStateTransitionFiresOnceEachTimeItsBoolTurnsTrue()
    {
        Animator flag = null!;
        using var host = GameHost.WithScene(scene =>
        {
            var obj = scene.CreateObject("Flag");
            flag = obj.AddComponent<Animator>();
            // Idle loops and is listed first, so it is the starting state, as no default is named.
            // Wave does not loop, so its clip ends after 0.5 seconds and lets the transition to
            // Idle fire.
            flag.States = new List<AnimatorState>
            {
                new() { Name = "Idle", Loop = true, Clip = { new AnimationKey { Time = 0 }, new AnimationKey { Time = 1, LocalPosition = new Vector3(0, 0.1f, 0) } } },
                new() { Name = "Wave", Clip = { new AnimationKey { Time = 0 }, new AnimationKey { Time = 0.5f, LocalEuler = new Vector3(0, 0, 30) } } },
            };
            flag.Transitions = new List<AnimatorTransition>
            {
                new() { From = Animator.AnyState, To = "Wave", Parameter = "Alert" },
                new() { From = "Wave", To = "Idle" },
            };
        });

        flag.SetBool("Alert", true);
        host.RunFrames(1);
        Assert.Equal("Wave", flag.CurrentState);
        // Wave lasts half a second, so one second is enough to finish it and return to Idle.
        host.RunSeconds(1);
        Assert.Equal("Idle", flag.CurrentState);   // still true, but it already fired
        host.RunSeconds(1);
        Assert.Equal("Idle", flag.CurrentState);
        Assert.True(flag.GetBool("Alert"));

        // No frame runs between the two calls, yet the transition must fire again, so the change
        // to true has to be noticed when the bool is set and not by comparing values from frame to
        // frame.
        flag.SetBool("Alert", false);
        flag.SetBool("Alert", true);
        host.RunFrames(1);
        Assert.Equal("Wave", flag.CurrentState);
        // Reading a bool that was never set gives false and does not throw.
        Assert.False(flag.GetBool("NeverSet"));
    }

    [Fact]
    public void DataMistakesAreLoggedWithTheObjectsPath()
    {
        using var host = GameHost.WithScene(scene =>
        {
            // Three independent mistakes in one animator: a target that is no child, a transition
            // to an unknown state and an unknown default. Each must be reported, so one may not
            // hide the others.
            var a = scene.CreateObject("Door2").AddComponent<Animator>();
            a.States = new List<AnimatorState> { new() { Name = "Closed", Clip = { new AnimationKey { Target = "Hinge" } } } };
            a.Transitions = new List<AnimatorTransition> { new() { From = "Closed", To = "Opne", Parameter = "DoorOpenAnim" } };
            a.DefaultState = "Shut";
        });
        Assert.Contains("Animator on 'Door2': state \"Closed\" animates \"Hinge\", which is not a child of it", host.Log.Lines);
        Assert.Contains("Animator on 'Door2': transition \"Closed\" -> \"Opne\" names a state it does not have", host.Log.Lines);
        Assert.Contains("Animator on 'Door2': default state \"Shut\" is not one of its states", host.Log.Lines);
        // Bad animation data is written to the log but does not count as an error of the host, so
        // the scene keeps running.
        host.AssertNoErrors();
    }
}
