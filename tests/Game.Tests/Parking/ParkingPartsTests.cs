/*
 * Checks the timing of the parking scene's small components on tiny scenes built in code, without
 * the real level. Host makes a one-scene host with a fixed frame time, and the helpers StartFlyIn,
 * Offer and Stars build a fixture on it and hand back the objects a test needs to watch. The build
 * callback fills variables captured from the helper, so they are only usable once Host has loaded
 * the scene. Tests then step frames or seconds and compare what is visible with the expected
 * moment.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Parking;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Parking;

/// <summary>The parking scene's small parts on fixtures built in code, where their timing shows plainest.</summary>
public sealed class ParkingPartsTests
{
    /// <summary>
    /// Seconds per frame, so 50 frames make a second. The hand-kept clocks below add this same
    /// value, which ties them to the host's frames.
    /// </summary>
    private const float Step = 0.02f;

    private static GameHost Host(Action<Scene> build)
    {
        var host = GameHost.ForScenes(new CodeScenes().Add("Parts", build), frameTime: Step);
        host.Load("Parts");
        return host;
    }

    /// <summary>
    /// The active state is set before the caller adds components, so a component can be placed on
    /// an object that is still inactive and first start when the test activates it.
    /// </summary>
    private static SceneObject Make(Scene scene, string name, Vector3? at = null, bool active = true)
    {
        var o = scene.CreateObject(name);
        if (at is { } p) o.Transform.Position = p;
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Disposing the fixture disposes its host, so a test needs a single using.
    /// </summary>
    private sealed record FlyIn(GameHost Host, StartLerpCameraMove Move, SceneObject Player, Camera Drive, SceneObject Controls) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    private static FlyIn StartFlyIn(bool repeatable)
    {
        StartLerpCameraMove move = null!;
        SceneObject player = null!, controls = null!;
        Camera drive = null!;
        var host = Host(scene =>
        {
            player = Make(scene, "Car");
            // The mover is given the camera, fade and controls but no reference to the car, so the
            // tag is what marks this object as the player.
            player.Tag = "Player";
            player.AddComponent<Rigidbody>();
            var cam = Make(scene, "DrvCam", new Vector3(0, 6, -15));
            drive = cam.AddComponent<Camera>();
            // The driving camera starts off, so finding it enabled later proves that the hand-over
            // switched it on.
            drive.Enabled = false;
            controls = Make(scene, "Controls");
            var fade = Make(scene, "Fade", active: false);
            var intro = Make(scene, "Intro");
            move = intro.AddComponent<StartLerpCameraMove>();
            move.repeatable = repeatable;
            move.drv_cam = drive;
            move.FadeImage = fade;
            move.Controls = controls;
        });
        return new FlyIn(host, move, player, drive, controls);
    }

    /// <summary>
    /// The final flight takes three seconds in both cases; the repeatable one is handed over three
    /// seconds later, at six.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 6f)]
    public void TheFlyInHandsOverOnTheFrameAfterItsMoveEnds(bool repeatable, float handOver)
    {
        using var f = StartFlyIn(repeatable);
        var body = f.Player.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(f.Controls.ActiveSelf);
        // This stops 1.5 s before the hand-over, in the middle of the last three-second flight: at
        // 1.5 s in the first case and 4.5 s in the second.
        f.Host.RunSeconds(handOver - 1.5f);
        var halfway = f.Move.Transform.Position;
        Assert.InRange(halfway.Z, -9f, -6f);   // half of the way to z = -15
        Assert.False(f.Move.HandedOver);
        // Now 0.1 s remains, so the hand-over must still be pending and then come within the next
        // 0.2 s.
        f.Host.RunSeconds(1.4f);
        Assert.False(f.Move.HandedOver);
        Assert.True(f.Host.RunUntil(() => f.Move.HandedOver, 0.2f));
        Assert.Equal(new Vector3(0, 6, -15), f.Move.Transform.Position);
        Assert.False(f.Move.Owner.ActiveSelf);
        Assert.True(f.Drive.Enabled);
        Assert.True(f.Controls.ActiveSelf);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void APauseNearlyStopsTheFlyIn()
    {
        using var f = StartFlyIn(false);
        f.Host.RunSeconds(1f);
        // One second into the move the time scale drops to the paused value. Five more seconds may
        // then shift the camera by less than 0.01, so the flight has to follow scaled time.
        f.Host.Context.Time.Scale = playuiController.PausedTimeScale;
        var at = f.Move.Transform.Position;
        f.Host.RunSeconds(5f);
        Assert.True(Vector3.Distance(at, f.Move.Transform.Position) < 0.01f);
        Assert.False(f.Move.HandedOver);
    }

    [Fact]
    public void ThePlainMoverMovesOnceAndOnlyWhenAMoveIsPending()
    {
        LerpCameraMove move = null!;
        SceneObject a = null!, b = null!;
        using var host = Host(scene =>
        {
            a = Make(scene, "A", new Vector3(0, 0, 0));
            b = Make(scene, "B", new Vector3(10, 0, 0));
            move = Make(scene, "Cam", new Vector3(0, 5, 0)).AddComponent<LerpCameraMove>();
            // Even with repeatable set, the mover makes only one move, as the second SetPositions
            // below shows.
            move.repeatable = true;
        });
        host.RunFrames(1);
        Assert.Same(move, LerpCameraMove.instance);
        move.SetPositions(a, b);
        // A move lasts three seconds; the extra 0.1 s lets it land exactly on B.
        host.RunSeconds(3.1f);
        Assert.Equal(new Vector3(10, 0, 0), move.Transform.Position);
        move.SetPositions(b, a);
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(10, 0, 0), move.Transform.Position);
    }

    /// <summary>
    /// The panel is built inactive, so the count begins when a test activates it. The button starts
    /// disabled to show that opening the offer enables it.
    /// </summary>
    private static (GameHost host, TimerPenalDisable timer, SceneObject panel, Text label, Button button, Text comment) Offer()
    {
        TimerPenalDisable timer = null!;
        SceneObject panel = null!;
        Text label = null!, comment = null!;
        Button button = null!;
        var host = Host(scene =>
        {
            panel = Make(scene, "Offer", active: false);
            label = Make(scene, "Timer").AddComponent<Text>();
            comment = Make(scene, "Comment").AddComponent<Text>();
            button = Make(scene, "Watch").AddComponent<Button>();
            button.Interactable = false;
            timer = panel.AddComponent<TimerPenalDisable>();
            timer.ThisPenal = panel;
            timer.TimerText = label;
            timer.BtnReward = new[] { button };
            timer.CommentText = new[] { comment };
            timer.HeadingText = "Double your coins!";
        });
        return (host, timer, panel, label, button, comment);
    }

    [Fact]
    public void TheOfferCountsFiveToOneEveryOneAndAHalfSecondsThenHides()
    {
        var (host, _, panel, label, button, comment) = Offer();
        using var _h = host;
        panel.SetActive(true);
        Assert.Equal("Double your coins!", comment.Value);
        Assert.True(button.Interactable);
        var seen = new List<(string, float)>();
        var t = 0f;
        while (panel.ActiveSelf && t < 9f)
        {
            // A label is stored only when it differs from the last one, along with the time it was
            // first seen. This gives 5 at 0 s, 4 at 1.5 s and so on to 1 at 6 s, with the panel
            // closing at 7.5 s.
            if (seen.Count == 0 || seen[^1].Item1 != label.Value) seen.Add((label.Value, t));
            host.RunFrames(1);
            t += Step;
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, seen.Select(s => s.Item1));
        for (var k = 0; k < 5; k++) Assert.InRange(seen[k].Item2, 1.5f * k - 0.01f, 1.5f * k + 0.05f);
        Assert.InRange(t, 7.48f, 7.56f);
        // Opening the panel again must start over at 5 and enable the button once more.
        button.Interactable = false;
        panel.SetActive(true);
        Assert.Equal("5", label.Value);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void HoldingOnTheLastStepDoesNotSaveThePanel()
    {
        var (host, timer, panel, label, _, _) = Offer();
        using var _h = host;
        panel.SetActive(true);
        // At 6.2 s the count has shown its last number for 0.2 s. The hold comes too late, and the
        // panel still closes at 7.5 s.
        host.RunSeconds(6.2f);
        Assert.Equal("1", label.Value);
        timer.StopCourotine();
        host.RunSeconds(1.5f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void AHeldCountWaitsAndResumesFromItsNumber()
    {
        var (host, timer, panel, label, _, _) = Offer();
        using var _h = host;
        panel.SetActive(true);
        host.RunSeconds(1.6f);
        timer.StopCourotine();
        host.RunSeconds(5f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("4", label.Value);
        // Resuming moves on to 3 at once instead of waiting out the rest of 4. Then 3, 2 and 1
        // take 1.5 s each, 4.5 s in all, so 4.6 s is enough.
        timer.ResumeCourotine();
        Assert.Equal("3", label.Value);
        host.RunSeconds(4.6f);
        Assert.False(panel.ActiveSelf);
    }

    private static (GameHost, starFxController, SceneObject[]) Stars(int count, int ea)
    {
        starFxController fx = null!;
        SceneObject[] stars = null!;
        var host = Host(scene =>
        {
            // The stars are built active, so finding them hidden after the load shows that the
            // controller hid them.
            stars = Enumerable.Range(1, count).Select(k => Make(scene, "Star" + k)).ToArray();
            var o = scene.CreateObject("Stars");
            // The controller gets its values before it is added to the object, so they are in
            // place when it starts.
            fx = new starFxController { starFX = stars, ea = ea, delay = 0.5f, currentDelay = 1f };
            o.AddComponent(fx);
        });
        return (host, fx, stars);
    }

    [Fact]
    public void StarsAppearOneByOneAndTheRevealEndsAnIntervalAfterTheLast()
    {
        var (host, fx, stars) = Stars(3, 3);
        using var _h = host;
        Assert.All(stars, s => Assert.False(s.ActiveSelf));
        var shownAt = new float[3];
        var t = Step;   // the load frame already counted one frame
        var endAt = -1f;
        while (t < 3f)
        {
            host.RunFrames(1);
            t += Step;
            // The first star waits currentDelay, 1 s, and each later one delay, 0.5 s, giving 1,
            // 1.5 and 2 s, with the end at 2.5 s. The allowed lateness grows by one frame per step
            // because each wait can overrun a little.
            for (var k = 0; k < 3; k++) if (shownAt[k] == 0 && stars[k].ActiveSelf) shownAt[k] = t;
            if (endAt < 0 && fx.isEnd) endAt = t;
        }
        Assert.InRange(shownAt[0], 0.99f, 1.05f);
        Assert.InRange(shownAt[1], 1.49f, 1.57f);
        Assert.InRange(shownAt[2], 1.99f, 2.09f);
        Assert.InRange(endAt, 2.49f, 2.61f);
    }

    [Fact]
    public void ResetHidesOnlyTheFirstThreeStarsAndTheDownKeyDoesTheSame()
    {
        var (host, fx, stars) = Stars(5, 5);
        using var _h = host;
        host.RunSeconds(4f);
        Assert.All(stars, s => Assert.True(s.ActiveSelf));
        fx.Reset();
        // Stars four and five keep their state, since a reset only hides the first three.
        Assert.Equal(new[] { false, false, false, true, true }, stars.Select(s => s.ActiveSelf));
        // After a reset the first star is back within 0.55 s, so the longer first wait of 1 s does
        // not apply again.
        host.RunSeconds(0.55f);
        Assert.True(stars[0].ActiveSelf);
        host.PressKey(Key.Down);
        Assert.False(stars[0].ActiveSelf);
        Assert.False(fx.isEnd);
    }

    [Fact]
    public void NoStarsToShowEndsAfterTheFirstWait()
    {
        var (host, fx, stars) = Stars(3, 0);
        using var _h = host;
        // With ea at 0 the end comes right after the first wait of 1 s, and no star is shown.
        host.RunSeconds(1.1f);
        Assert.True(fx.isEnd);
        Assert.All(stars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void RewindKeepsFiveSecondsAndALimitOfNoneCountsBelowZero()
    {
        TimeBody rewind = null!;
        SceneObject group = null!, car = null!;
        Text label = null!;
        Button button = null!;
        using var host = Host(scene =>
        {
            car = Make(scene, "Car");
            var rb = car.AddComponent<Rigidbody>();
            label = Make(scene, "Count").AddComponent<Text>();
            button = Make(scene, "Rew").AddComponent<Button>();
            group = Make(scene, "Group", active: false);
            // A Limit of 0 does not block rewinding; the label simply starts at 0 and counts down
            // from there.
            rewind = new TimeBody { Limit = 0, rb = rb, LimitText = label, Rew_Button = button, ButtonGame = group, IMAGE = Make(scene, "Image", active: false) };
            car.AddComponent(rewind);
        });
        Assert.Equal("0", label.Value);
        // The button group appears about three seconds after the start, so it is checked at 2.9 s
        // and again at 3.1 s.
        host.RunSeconds(2.9f);
        Assert.False(group.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.True(group.ActiveSelf);
        host.RunSeconds(8f);
        // After 11.1 s far more than 250 steps have passed, so old points must have been dropped.
        // 250 steps of 0.02 s make five seconds, and the list holds one point more than that.
        Assert.Equal(250, rewind.HistorySteps);
        Assert.Equal(251, rewind.pointsInTime.Count);
        rewind.CheckCounter();
        rewind.CheckCounter();
        // Two uses take the label from 0 to -2, and the button stays visible and usable.
        Assert.Equal("-2", label.Value);
        Assert.True(button.Owner.ActiveSelf);
        Assert.True(rewind.CanRewind);
        rewind.Enabled = false;
        rewind.Enabled = true;
        // Enabling the component again puts the label back to the limit but keeps the count of
        // uses at 2.
        Assert.Equal("0", label.Value);
        Assert.Equal(2, rewind.counter);
    }
}
