/*
 * Plays the opening scenes in a GameHost and checks what the player meets there: consent panel,
 * loading bar, quit question, splash and forwarding scene. A test starts the host in Start or in a
 * scene it names, with preferences filled by setup where a stored value matters. It then clicks,
 * taps, presses keys or lets time run, and reads scene objects, preferences and the host's own
 * records of loads, quit requests and opened links. The last test builds a scene with a single
 * component instead, to follow the screen size through its turns.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Convoy.Game.Flow;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Flow;

public class StartUpTests
{
    private const string Panel = "Canvas/PolicyPannel";
    private const string Loading = "Canvas/Loading";

    [Fact]
    public void AFreshStartShowsTheConsentPanelAndAcceptingCountsTheBarToTheSplash()
    {
        using var host = GameHost.Start(ConvoyGame.Definition);
        Assert.Equal("Start", host.SceneName);
        Assert.True(host.Get(Panel).ActiveInHierarchy);
        Assert.False(host.Get(Loading).ActiveSelf);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.MainLoading));

        host.Click(Panel + "/Accept");
        Assert.Equal("Y", host.Prefs.GetString(PrefKeys.Policy));
        Assert.False(host.Get(Panel).ActiveSelf);
        Assert.True(host.Get(Loading).ActiveSelf);

        // 101 steps of 0.05 s after a 0.3 s wait: about 5.4 s to 100%, then build index 1.
        host.RunSeconds(4);
        // After 4 s about 74 of the 101 steps are done ((4 - 0.3) / 0.05), so the scene must not
        // have changed yet. The 3 s allowed next reach well past 5.4 s.
        Assert.Equal("Start", host.SceneName);
        Assert.True(host.RunUntil(() => host.SceneName == "Splash", 3));
        Assert.Equal(new[] { "Start", "Splash" }, host.Context.Scenes.LoadHistory);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData("Y")]
    [InlineData("no thanks")]
    [InlineData("")]
    public void AnyStoredPolicyValueCountsAsConsent(string stored)
    {
        // The value is stored through setup so that it is already there when Start opens. A
        // refusal such as "no thanks" passes like "Y": what counts is that something is stored,
        // not what it says.
        using var host = GameHost.Start(ConvoyGame.Definition, setup: p => p.SetString(PrefKeys.Policy, stored));
        Assert.False(host.Get(Panel).ActiveSelf);
        Assert.True(host.Get(Loading).ActiveInHierarchy);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.MainLoading));
    }

    [Theory]
    [InlineData(100f, "100%", true)]
    [InlineData(99f, "99%", false)]
    public void TheBarLoadsItsSceneOnlyWhenItReachesExactlyFull(float peak, string lastLabel, bool loads)
    {
        using var host = GameHost.Start(ConvoyGame.Definition, setup: p => p.SetString(PrefKeys.Policy, "Y"));
        var bar = host.Get<LoadingProgress>(Loading);
        // The peak is changed before the host runs any further, while the bar is still in its
        // opening wait, so the whole count uses it.
        bar.PeakValue = peak;
        var label = host.Get<Text>(Loading);
        var slider = host.Get<Slider>(Loading + "/Bar");
        string shown = "";
        // The label belongs to Start, so it is sampled only while that scene is up, and shown
        // keeps the last text before the change. RunUntil's result is ignored because the 99 case
        // is meant to run out its 10 s.
        host.RunUntil(() => { if (host.SceneName == "Start") shown = label.Value; return host.SceneName != "Start"; }, 10);
        Assert.Equal(lastLabel, shown);
        if (loads)
        {
            Assert.Equal(new[] { "Start", "Splash" }, host.Context.Scenes.LoadHistory);
            // Two more seconds give a repeated load the time to show up as a third entry in the
            // history.
            host.RunSeconds(2);
            Assert.Equal(new[] { "Start", "Splash" }, host.Context.Scenes.LoadHistory);
        }
        else
        {
            Assert.Equal("Start", host.SceneName);
            // The slider runs from 0 to 1 while the label counts in percent, so a peak of 99
            // leaves it at 0.99.
            Assert.Equal(0.99f, slider.Value, 4);
            Assert.Equal(new[] { "Start" }, host.Context.Scenes.LoadHistory);
        }
    }

    [Fact]
    public void TheBackKeyShowsTheQuitPanelAndPressingAgainKeepsItShown()
    {
        using var host = GameHost.Start(ConvoyGame.Definition);
        Assert.False(host.Get("Canvas/QuitPanel").ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.True(host.Get("Canvas/QuitPanel").ActiveSelf);
        // Escape opens the panel but does not toggle it, so a second press must not close it; No
        // does that.
        host.PressKey(Key.Escape);
        Assert.True(host.Get("Canvas/QuitPanel").ActiveSelf);
        host.Click("Canvas/QuitPanel/Box/No");
        Assert.False(host.Get("Canvas/QuitPanel").ActiveSelf);
        host.PressKey(Key.Escape);
        host.Click("Canvas/QuitPanel/Box/Yes");
        Assert.True(host.Context.Application.QuitRequested);
    }

    [Fact]
    public void ThePolicyLinkOpensItsAddress()
    {
        using var host = GameHost.Start(ConvoyGame.Definition);
        host.Click(Panel + "/PolicyLink");
        Assert.Equal(new[] { "https://convoy-game.example.org/privacy" }, host.Context.Device.OpenedUrls);
    }

    [Fact]
    public void TheSplashIgnoresEarlyTapsAndATapAfterReadyReachesTheMainMenu()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, "Splash");
        Assert.Equal(1f, host.TimeScale);
        var prompt = host.Get<Text>("Canvas/Prompt");
        // The menu starts loading 1 s in and is ready 0.6 s later: taps before that are forgotten.
        host.RunSeconds(0.5f);
        // The first tap falls at 0.5 s and the second at about 1 s, both before the 1.6 s at which
        // the menu is ready.
        host.Tap(new System.Numerics.Vector2(640, 360));
        host.RunSeconds(0.5f);
        host.Tap(new System.Numerics.Vector2(640, 360));
        Assert.NotEqual("Click to continue", prompt.Value);
        Assert.True(host.RunUntil(() => prompt.Value == "Click to continue", 3));
        // If an early tap had been remembered, the menu would open during these two seconds
        // without a new one.
        host.RunSeconds(2);
        Assert.Equal("Splash", host.SceneName);
        host.Tap(new System.Numerics.Vector2(100, 100));
        Assert.True(host.RunUntil(() => host.SceneName == "Main Menu", 1));
    }

    [Fact]
    public void TheForwarderGoesToTheTruckMenuThroughTheLoadingScreen()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, "Menu");
        Assert.True(host.Context.SceneLoader.IsLoading);
        Assert.Equal("GameMenu", host.Context.SceneLoader.TargetScene);
        Assert.True(host.RunUntil(() => host.SceneName == "GameMenu", 3));
    }

    [Fact]
    public void RotateTwiceReturnsToPortraitAndLandscapeThenRotateGoesToPortrait()
    {
        // The scene holds nothing but this component, so the screen sizes below come from its
        // calls alone.
        using var host = GameHost.WithScene(s => s.CreateObject("screen").AddComponent<SetResolution>());
        var r = host.FindComponent<SetResolution>()!;
        Assert.True(r.isPortraitAr);
        r.RotateScreen();
        Assert.Equal((1280, 720), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
        r.RotateScreen();
        Assert.Equal((720, 1280), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
        Assert.True(r.isPortraitAr);
        r.LandscapeAr();
        Assert.False(r.isPortraitAr);
        Assert.Equal((1280, 720), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
        // LandscapeAr cleared isPortraitAr, and RotateScreen goes by that flag: true turns to 1280
        // by 720, false to 720 by 1280. Had LandscapeAr changed the size without the flag, this
        // turn would stay in landscape.
        r.RotateScreen();
        Assert.Equal((720, 1280), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
    }
}
