/*
 * Exercises the small one-purpose components, each in a scene built in code by the Host helper,
 * which loads it at once so the captured objects are set when it returns. Tests then step the host
 * by frames or seconds and read the objects back. Timed behaviours are checked just before and
 * just after their moment, and pausing is done by setting the time scale to 0. Sounds are judged
 * by the names the silent audio device recorded.
 */
using System.Numerics;
using Convoy.Engine.Animation;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Content;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Ui;

/// <summary>Blinking, spinning, clicking, self-disabling and delayed objects, and the frame-time overlay.</summary>
public class SmallBehaviourTests
{
    /// <summary>
    /// The frame time is fixed, so a number of frames is a known stretch of time; templates are
    /// passed on only for tests that need game data.
    /// </summary>
    private static GameHost Host(Action<Scene> build, float frameTime = 1f / 60f, ITemplateSource? templates = null)
    {
        var host = GameHost.ForScenes(new CodeScenes().Add("Test", build), frameTime: frameTime, templates: templates);
        host.Load("Test");
        return host;
    }

    [Fact]
    public void AFlasherRunsGreyToYellowAndBackOverTwoSecondsOnEveryPartItFinds()
    {
        SceneObject o = null!;
        using var host = Host(scene =>
        {
            o = scene.CreateObject("Badge");
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<MeshRenderer>();
            o.AddComponent<Light>();
            o.AddComponent<CanvasGroup>();
            o.AddComponent<flasher>().speed = 1f;
        }, frameTime: 0.05f);

        var yellow = new Color(1f, 235f / 255f, 4f / 255f, 1f);
        // Runs on to the given moment and then compares all four parts. The 1e-6 allowance keeps
        // summed rounding from costing an extra frame. Calls must go in rising time order, as the
        // clock is not wound back.
        void At(double seconds, Color sprite, Color mesh, float alpha)
        {
            Assert.True(host.RunUntil(() => host.Context.Time.TimeSinceStart >= seconds - 1e-6, 3));
            AssertColor(sprite, o.GetComponent<SpriteRenderer>()!.Color);
            AssertColor(mesh, o.GetComponent<MeshRenderer>()!.Material!.Color);
            AssertColor(mesh, o.GetComponent<Light>()!.Color);
            Assert.Equal(alpha, o.GetComponent<CanvasGroup>()!.Alpha, 2);
        }
        host.RunFrames(1);
        At(1.0, yellow, yellow, 1f);
        // At 2 s the pulse is back at 0. The low end differs by part: grey for the sprite, red for
        // the mesh and light, 0.4 alpha for the group.
        At(2.0, new Color(0.5f, 0.5f, 0.5f, 1f), new Color(1, 0, 0, 1), 0.4f);
        // Half a second into the next cycle the pulse is 0.5, so alpha is 0.4 + 0.5 × 0.6 = 0.7.
        At(2.5, Color.Lerp(new Color(0.5f, 0.5f, 0.5f, 1f), yellow, 0.5f), Color.Lerp(new Color(1, 0, 0, 1), yellow, 0.5f), 0.7f);
        host.AssertNoErrors();
    }

    /// <summary>
    /// The wave rises for one unit of seconds × speed and falls for the next. 0.25 s at speed 2
    /// gives 0.5 on the way up; 3.5 s is 1.5 into its cycle, so 2 - 1.5 = 0.5 on the way down.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f, 0f)]
    [InlineData(1.0, 1f, 1f)]
    [InlineData(2.0, 1f, 0f)]
    [InlineData(0.25, 2f, 0.5f)]
    [InlineData(3.5, 1f, 0.5f)]
    public void TheFlasherPulseIsATriangleWave(double seconds, float speed, float expected) =>
        Assert.Equal(expected, flasher.Pulse(seconds, speed), 4);

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 2);
        Assert.Equal(expected.G, actual.G, 2);
        Assert.Equal(expected.B, actual.B, 2);
        Assert.Equal(expected.A, actual.A, 2);
    }

    [Fact]
    public void TheWheelThatStartsLastDecidesForAllAndTheFlagBelongsToOneGame()
    {
        SceneObject a = null!, b = null!;
        using var host = Host(scene =>
        {
            a = scene.CreateObject("WheelA");
            a.AddComponent<AI_Vehicle_Tyre_Rotate>().IsRotate = true;
            b = scene.CreateObject("WheelB");
            b.AddComponent<AI_Vehicle_Tyre_Rotate>().IsRotate = false;
        });
        host.RunFrames(5);
        Assert.False(AI_Vehicle_Tyre_Rotate.rotation);
        // WheelA asked to rotate, but WheelB started after it and switched the shared flag off, so
        // WheelA never turned.
        Assert.Equal(Quaternion.Identity, a.Transform.LocalRotation);

        // Another game in the same process starts with the wheels turning.
        SceneObject c = null!;
        // The first host is still alive here; creating a second one makes the static property
        // answer for the new game.
        using var other = Host(scene => { c = scene.CreateObject("Wheel"); });
        Assert.True(AI_Vehicle_Tyre_Rotate.rotation);
        // Added after loading, so its turns fall within the three frames run next: 3 × 20 = 60
        // degrees.
        c.AddComponent<AI_Vehicle_Tyre_Rotate>();
        other.RunFrames(3);
        // 20 degrees a frame about its own X axis, from the frame it starts in.
        var turned = Angles.ToEuler(c.Transform.LocalRotation);
        Assert.Equal(60f, turned.X, 2);
        Assert.Equal(0f, turned.Y, 2);

        // Reading the flag goes through the current context, so switching back brings back the
        // first game's value.
        host.Context.MakeCurrent();
        Assert.False(AI_Vehicle_Tyre_Rotate.rotation);
    }

    [Fact]
    public void RotateMeTurnsByFixedDegreesPerFrameAndRotatorFollowsItsCurveUpright()
    {
        SceneObject spinner = null!, coin = null!;
        using var host = Host(scene =>
        {
            spinner = scene.CreateObject("Spinner");
            spinner.AddComponent<RotateMe>().ySpeed = 3f;
            coin = scene.CreateObject("Coin");
            // Starts tilted on every axis: Rotator must clear X and Z but carry on from the yaw of
            // 10.
            coin.Transform.LocalRotation = Angles.FromEuler(new Vector3(30, 10, 15));
            var r = coin.AddComponent<Rotator>();
            // A flat curve at 1 leaves the speed alone to set the step, 2 degrees a frame.
            r.curve = AnimationCurve.Linear(0, 1, 10, 1);
            r.speed = 2f;
        });
        host.RunFrames(10);
        // 33 is eleven turns of 3 degrees, one more than the ten frames run here.
        Assert.Equal(33f, Angles.ToEuler(spinner.Transform.Rotation).Y, 2);
        var e = Angles.ToEuler(coin.Transform.Rotation);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        // Accepts ten or eleven steps from the yaw of 10, so 30 to 32 degrees plus a little
        // rounding.
        Assert.InRange(e.Y, 10f + 2f * 10, 10f + 2f * 11 + 0.01f);
    }

    [Fact]
    public void ASceneStartShowsTheCurtainForHalfASecondAndMakesOneClickCopy()
    {
        SceneObject click = null!, curtain = null!;
        Btn_Click button = null!;
        using var host = Host(scene =>
        {
            click = scene.CreateObject("ClickSound");
            var source = click.AddComponent<AudioSource>();
            source.Clip = GameSounds.Make("click");
            // The original stays hidden, so the one recorded click must come from the copy.
            click.SetActive(false);
            curtain = scene.CreateObject("Curtain");
            curtain.SetActive(false);
            button = scene.CreateObject("Button").AddComponent<Btn_Click>();
            button.clickSound = click;
            button.CurtainEffect = curtain;
        }, templates: Boot.OpenData(ConvoyGame.Definition));
        // Copies keep the original's name, so the original is left out by reference.
        int Copies() => host.Scene.AllObjects().Count(o => o.Name == "ClickSound" && o != click);

        Assert.True(curtain.ActiveSelf);
        Assert.Equal(1, Copies());
        Assert.Equal(new[] { "click" }, ((SilentAudioDevice)host.Backend.Audio).Started);
        // 0.45 s and then 0.55 s lie either side of the half second.
        host.RunSeconds(0.45f);
        Assert.True(curtain.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.False(curtain.ActiveSelf);

        // A later click makes another copy but must not bring the curtain back, which belongs to
        // the scene start.
        button.PlayClickSound();
        Assert.Equal(2, Copies());
        Assert.False(curtain.ActiveSelf);
    }

    [Fact]
    public void ButtonSoundPlaysTheSharedSoundOnPressAndNothingWhenThereIsNone()
    {
        SceneObject shared = null!;
        using var host = Host(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = scene.CreateObject("Play", canvas.Transform);
            b.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 80));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            b.AddComponent<Button_Sound>();
            // The button is given no reference to this object; its component has to find it in the
            // scene.
            shared = scene.CreateObject("Button_Sound");
            var s = shared.AddComponent<AudioSource>();
            s.Clip = GameSounds.Make("click");
            // Otherwise loading the scene would record a click before any press.
            s.PlayOnAwake = false;
        });
        var audio = (SilentAudioDevice)host.Backend.Audio;
        host.Click("Canvas/Play");
        host.Click("Canvas/Play");
        Assert.Equal(new[] { "click", "click" }, audio.Started);

        // With the shared object hidden a press must stay silent and log no error.
        shared.SetActive(false);
        host.Click("Canvas/Play");
        Assert.Equal(2, audio.Started.Count);
        host.AssertNoErrors();
    }

    [Fact]
    public void AutoEnableFalseHidesItsObjectAfterItsDelayOnEveryShowingAndWaitsWhilePaused()
    {
        SceneObject toast = null!;
        using var host = Host(scene =>
        {
            toast = scene.CreateObject("Toast");
            toast.AddComponent<AutoEnableFalse>().DelayTime = 1f;
        });
        host.RunSeconds(0.9f);
        Assert.True(toast.ActiveSelf);
        host.RunSeconds(0.15f);
        Assert.False(toast.ActiveSelf);

        // Showing the object again starts a fresh delay. Three seconds at scale 0 use up none of
        // it, so it goes only after another second of running time.
        toast.SetActive(true);
        host.Context.Time.Scale = 0f;
        host.RunSeconds(3f);
        Assert.True(toast.ActiveSelf);
        host.Context.Time.Scale = 1f;
        host.RunSeconds(1.05f);
        Assert.False(toast.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFollowUpObjectComesAfterTheDelayEvenWhilePausedAndTheComponentGoes(bool paused)
    {
        SceneObject panel = null!, next = null!;
        using var host = Host(scene =>
        {
            next = scene.CreateObject("NextButton");
            next.SetActive(false);
            panel = scene.CreateObject("Result");
            panel.AddComponent<EnableGameObjectInHierarchy>().Next = next;
        });
        // Unlike AutoEnableFalse, this delay runs in real time, so both cases expect the same
        // moments.
        if (paused) host.Context.Time.Scale = 0f;
        // Matches the logged text exactly, so rewording the message in the component fails this
        // test.
        Assert.Contains("Yes its working", host.Log.Lines);
        host.RunSeconds(0.9f);
        Assert.False(next.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.True(next.ActiveSelf);
        // The component's removal is looked for one frame after the follow-up object has appeared.
        host.RunFrames(1);
        Assert.Null(panel.GetComponent<EnableGameObjectInHierarchy>());
    }

    [Fact]
    public void WithNoFollowUpObjectTheComponentJustRemovesItself()
    {
        SceneObject panel = null!;
        // Next is left unset: the delay must still end in removal, without an error from the
        // missing object.
        using var host = Host(scene => { panel = scene.CreateObject("Result"); panel.AddComponent<EnableGameObjectInHierarchy>().Delay = 0.5f; });
        host.RunSeconds(0.6f);
        Assert.Null(panel.GetComponent<EnableGameObjectInHierarchy>());
        host.AssertNoErrors();
    }

    [Fact]
    public void DisableMainUiCanvasHidesTheHudEachTimeItsPanelShows()
    {
        SceneObject hud = null!, result = null!;
        using var host = Host(scene =>
        {
            hud = scene.CreateObject("HUD");
            result = scene.CreateObject("Result");
            result.AddComponent<DisableMainUiCanvas>().MainUiCanvas = hud;
            result.SetActive(false);
        });
        Assert.True(hud.ActiveSelf);
        result.SetActive(true);
        Assert.False(hud.ActiveSelf);
        // The HUD is brought back by hand to prove that every showing hides it, not just the
        // first.
        hud.SetActive(true);
        result.SetActive(false);
        result.SetActive(true);
        Assert.False(hud.ActiveSelf);
    }

    [Fact]
    public void TheFrameTimeReadingSettlesOn60FpsAndF3ShowsAndHidesIt()
    {
        FPSDisplay fps = null!;
        using var host = Host(scene => fps = scene.CreateObject("Fps").AddComponent<FPSDisplay>());
        host.RunFrames(1);
        // The average starts from 0, so the first readings are far too high.
        Assert.True(1f / fps.SmoothedDeltaTime > 200f);
        // Enough frames for the average to climb from near 0 to 1/60 s, which reads as 16.7 ms.
        host.RunFrames(200);
        Assert.Equal("16.7 ms (60 fps)", fps.Reading);
        // The reading is kept up while hidden, but nothing is drawn until F3 is pressed.
        Assert.Equal(0, host.Backend.LastUiCount);

        host.PressKey(Key.F3);
        Assert.True(fps.Visible);
        Assert.Equal(1, host.Backend.LastUiCount);
        host.PressKey(Key.F3);
        Assert.False(fps.Visible);
        Assert.Equal(0, host.Backend.LastUiCount);
    }
}
