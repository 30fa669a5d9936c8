/*
 * Checks the loading screen that covers a change of scene: how long it stays, what it draws, how
 * it hides the pointer, and how it treats repeated or unknown requests. Each test starts in the
 * Menu scene, calls Load, and lets the host run frames until the target scene is current and the
 * backdrop has faded. The scene name changes before the overlay is fully gone, so tests of the
 * fade look at frames after the switch.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Engine.Tests.Services;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// The probe exists only in the Menu scene and is created while Load builds that scene, so the
    /// local is copied to the out parameter after the load.
    /// </summary>
    private static GameHost Menu(out PointerProbe probe)
    {
        PointerProbe p = null!;
        var scenes = new CodeScenes()
            .Add("Menu", scene => p = scene.CreateObject("Probe").AddComponent<PointerProbe>())
            .Add("GamePlay", scene => scene.CreateObject("Truck"))
            .Add("ParkingMode", scene => scene.CreateObject("Car"));
        var host = GameHost.ForScenes(scenes).Load("Menu");
        probe = p;
        return host;
    }

    private static bool Shows(GameHost host, string text)
    {
        foreach (var d in host.Context.Rendering.LastFrame.Ui)
            if (d.Kind == UiDrawKind.Text && d.Text == text) return true;
        return false;
    }

    [Fact]
    public void LoadingScreenShowsForAtLeastASecondOfRealTimeEvenWhenPausedThenLoadsOnce()
    {
        using var host = Menu(out _);
        var loader = host.Context.SceneLoader;
        // With the scale at zero, game time stands still; the switch can only come if the loader
        // counts real time.
        host.Context.Time.Scale = 0f;                     // a paused level asks for the menu
        var startedAt = host.Context.Time.RealtimeSinceStart;
        loader.Load("GamePlay");
        Assert.True(loader.IsLoading);
        Assert.Equal("GamePlay", loader.TargetScene);
        Assert.Contains("SceneLoader: loading GamePlay", host.Log.Lines);

        var switched = host.RunUntil(() => host.SceneName == "GamePlay", 5f);
        var shownFor = host.Context.Time.RealtimeSinceStart - startedAt;

        Assert.True(switched);
        // The lower bound is the promised minimum of one second; the upper bound catches a screen
        // that lingers.
        Assert.InRange(shownFor, 1.0, 2.0);
        Assert.False(loader.IsLoading);
        // Two more seconds would let a second load happen, which the history would then list.
        host.RunSeconds(2f);
        Assert.Equal(new[] { "Menu", "GamePlay" }, host.Context.Scenes.LoadHistory);
        host.AssertNoErrors();
    }

    [Fact]
    public void OverlayDrawsOnTopWithTitleAndFillingBarThenGoes()
    {
        using var host = Menu(out _);
        host.Context.SceneLoader.Load("GamePlay");
        host.RunSeconds(0.3f);
        var early = host.Context.SceneLoader.Progress;
        Assert.True(Shows(host, "Loading…"));
        // The first draw lies beneath the others, and this scene has no UI of its own, so it must
        // be the overlay's backdrop.
        var first = host.Context.Rendering.LastFrame.Ui[0];
        Assert.Equal((0f, 0f, 1280f, 720f), (first.X, first.Y, first.Width, first.Height)); // full-screen backdrop
        Assert.InRange(first.Color.A, 0.5f, 1f);

        // This brings the total to 0.9 s, still under the one-second minimum, so the bar is
        // compared while loading is under way. It must have grown by at least 0.1 since the
        // reading at 0.3 s.
        host.RunSeconds(0.6f);
        Assert.InRange(early, 0.05f, host.Context.SceneLoader.Progress - 0.1f);

        host.RunSeconds(2f);
        Assert.False(Shows(host, "Loading…"));
        Assert.Empty(host.Context.Rendering.LastFrame.Ui);  // the fade-out is over too
    }

    [Fact]
    public void PressesDoNotReachTheSceneUnderTheLoadingScreen()
    {
        using var host = Menu(out var probe);
        host.Context.SceneLoader.Load("GamePlay");
        host.Tap(new Vector2(640, 360));
        host.Backend.SetPointerButton(0, true);           // held through the switch...
        host.RunUntil(() => host.SceneName == "GamePlay", 3f);
        host.RunFrames(3);

        // The probe went away with the Menu scene, so this covers the tap and the start of the
        // held press.
        Assert.Equal(0, probe.Presses);
        // The overlay has stopped blocking, yet the button still reads as up: hiding a held press
        // outlasts the overlay and ends only with the release.
        Assert.False(Overlays.BlockPointer(host.Context));
        Assert.False(host.Context.Input.GetPointer(0)); // ...and still hidden from the new scene until released
        host.Backend.SetPointerButton(0, false);
        host.RunFrames(1);
        host.Backend.SetPointerButton(0, true);
        host.RunFrames(1);
        Assert.True(host.Context.Input.GetPointerDown(0)); // the next real press goes through
    }

    [Fact]
    public void ASecondRequestWhileLoadingIsIgnoredAndTheFirstWins()
    {
        using var host = Menu(out _);
        host.Context.SceneLoader.Load("GamePlay");
        // Lets the first load get under way, so the second request arrives in the middle of it.
        host.RunFrames(2);
        host.Context.SceneLoader.Load("ParkingMode");
        host.RunSeconds(3f);

        Assert.Equal("GamePlay", host.SceneName);
        Assert.Equal(new[] { "Menu", "GamePlay" }, host.Context.Scenes.LoadHistory);
        Assert.Contains("SceneLoader: already loading GamePlay, ignored ParkingMode", host.Log.Lines);
    }

    [Fact]
    public void AnUnknownSceneFailsAtTheCall()
    {
        using var host = Menu(out _);
        var e = Assert.Throws<SceneNotFoundException>(() => host.Context.SceneLoader.Load("Main Manu"));
        Assert.Contains("Main Manu", e.Message);
        // The name is checked before the overlay opens, so a failed call leaves the current scene
        // uncovered.
        Assert.False(host.Context.SceneLoader.IsShowing);
        host.RunSeconds(2f);
        Assert.Equal("Menu", host.SceneName);
    }

    [Fact]
    public void TheLastFrameBeforeTheSwitchShowsTheBarFullAndTheFadeCrossesNoPanel()
    {
        using var host = Menu(out _);
        host.Context.SceneLoader.Load("GamePlay");
        string? lastPercent = null;
        // The scene name is tested before the texts are read, so lastPercent keeps the last
        // percentage seen while Menu was still current and nothing from the fade.
        host.RunUntil(() =>
        {
            if (host.SceneName == "GamePlay") return true;
            foreach (var d in host.Context.Rendering.LastFrame.Ui)
                if (d.Kind == UiDrawKind.Text && d.Text is { } t && t.EndsWith('%')) lastPercent = t;
            return false;
        }, 5f);
        Assert.Equal("100%", lastPercent);
        // Fading over the new scene: the backdrop only, no title, bar or tip.
        Assert.False(Shows(host, "Loading…"));
        Assert.False(Shows(host, "100%"));
    }
}
