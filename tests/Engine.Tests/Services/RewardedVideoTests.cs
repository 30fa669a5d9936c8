/*
 * Plays the rewarded video over small test scenes and checks when its reward is granted, how it
 * closes, and that it keeps the pointer from whatever lies beneath. Time passes only through the
 * host's Run, Tap and Click helpers, and results are read from the video service, the log, the
 * sounds started and the last frame drawn. PointerProbe counts the presses that get through to the
 * scene, and RewardGrant counts the grants bound by method name.
 */
using System.Numerics;
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Services;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// The scene callback is a lambda, which cannot assign out parameters, so it fills locals that
    /// are copied out once WithScene has run it.
    /// </summary>
    private static GameHost Garage(out PointerProbe probe, out RewardGrant menu)
    {
        PointerProbe p = null!;
        RewardGrant m = null!;
        var host = GameHost.WithScene(scene =>
        {
            var root = scene.CreateObject("Garage");
            p = root.AddComponent<PointerProbe>();
            m = root.AddComponent<RewardGrant>();
        }, game: TestGame.Definition);
        probe = p;
        menu = m;
        return host;
    }

    /// <summary>
    /// Looks for an exact text match in the last frame drawn, so a frame must have run since the
    /// change being checked.
    /// </summary>
    private static bool Shows(GameHost host, string text)
    {
        foreach (var d in host.Context.Rendering.LastFrame.Ui)
            if (d.Kind == UiDrawKind.Text && d.Text == text) return true;
        return false;
    }

    [Fact]
    public void WatchedToTheEndItGrantsExactlyOnceThenCloses()
    {
        using var host = Garage(out _, out _);
        var video = host.Context.RewardedVideo;
        var grants = 0;
        host.Context.Time.Scale = 0.000001f;              // the parking result panel's slow-down
        Assert.True(video.Show(() => grants++, "+1000 coins"));

        // At this time scale game time almost stands still, so the countdown can only advance on
        // real time. The checks fall at 1.2 s, 4.7 s (no grant yet) and 5.7 s (granted and
        // closed), which places the grant between the last two.
        host.RunSeconds(1.2f);
        Assert.True(Shows(host, "Reward in 4"));
        Assert.True(Shows(host, "CONVOY"));
        host.RunSeconds(3.5f);
        Assert.Equal(0, grants);
        Assert.True(video.IsShowing);

        host.RunSeconds(1f);
        Assert.Equal(1, grants);
        Assert.False(video.IsShowing);
        // Six more seconds is longer than the whole clip, so a second grant would show up here.
        host.RunSeconds(6f);
        Assert.Equal(1, grants);
        Assert.Equal(1, host.Log.Count("RewardedVideo: reward granted"));
        Assert.False(Shows(host, "CONVOY"));
        // The list is in starting order: the opening sound, then the reward sound. A click would
        // mean the video had been closed by hand.
        Assert.Equal(new[] { "whoosh", "coins" }, ((SilentAudioDevice)host.Backend.Audio).Started);
    }

    [Fact]
    public void ClosedEarlyWithTheXItGrantsNothing()
    {
        using var host = Garage(out _, out var menu);
        var video = host.Context.RewardedVideo;
        video.Show(menu, nameof(RewardGrant.OnEarnedRewardVideo), "Unlock the jeep");
        host.RunSeconds(2f);

        host.Tap(video.CloseButtonRect.Center);
        Assert.False(video.IsShowing);
        // Runs well past the moment when the full clip would have paid out, to show that closing
        // cancels the grant and does not merely hide the video.
        host.RunSeconds(6f);

        Assert.Equal(0, menu.Granted);
        Assert.Contains("RewardedVideo: closed early", host.Log.Lines);
        Assert.DoesNotContain("RewardedVideo: reward granted", host.Log.Lines);
        Assert.Equal(new[] { "whoosh", "click" }, ((SilentAudioDevice)host.Backend.Audio).Started);
    }

    [Fact]
    public void AGrantBoundByMethodNameIsCalledOnceAndABadNameFailsAtTheCall()
    {
        using var host = Garage(out _, out var menu);
        var video = host.Context.RewardedVideo;
        // The misspelt name matches no method on the component. It is looked up inside Show, so
        // the error surfaces at the call and no video opens.
        Assert.Throws<MissingMethodException>(() => video.Show(menu, "OnEarnedRewardVidoe", "Coins"));
        Assert.False(video.IsShowing);

        video.Show(menu, nameof(RewardGrant.OnEarnedRewardVideo), "Coins");
        // The refused call must not add its own grant either: one clip running to its end gives a
        // count of 1.
        Assert.False(video.Show(menu, nameof(RewardGrant.OnEarnedRewardVideo), "Coins again")); // one clip at a time
        host.RunSeconds(5.5f);
        Assert.Equal(1, menu.Granted);
        host.AssertNoErrors();
    }

    [Fact]
    public void PressesDoNotReachTheSceneUnderTheVideo()
    {
        using var host = Garage(out var probe, out _);
        var video = host.Context.RewardedVideo;
        video.Show(() => { }, "Coins");
        host.Tap(new Vector2(640, 360));                   // on the sponsor card
        Assert.True(video.IsShowing);                      // only the X closes it

        // Down on the X, dragged off and released: not a click on the X, and nothing underneath.
        host.Backend.PointerPosition = video.CloseButtonRect.Center;
        host.Backend.SetPointerButton(0, true);
        host.RunFrames(1);
        host.Backend.PointerPosition = new Vector2(100, 600);
        host.Backend.SetPointerButton(0, false);
        host.RunFrames(1);
        Assert.True(video.IsShowing);

        host.Tap(video.CloseButtonRect.Center);
        Assert.False(video.IsShowing);
        // Two more frames would expose a press or release from the closing tap that leaks into the
        // scene late.
        host.RunFrames(2);
        Assert.Equal(0, probe.Presses);
        Assert.Equal(0, probe.Releases);

        host.Tap(new Vector2(640, 360));                   // after the video the scene gets its presses again
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void CloseButtonSitsInTheTopRightCornerAtAnyWindowSize()
    {
        using var host = Garage(out _, out _);
        var video = host.Context.RewardedVideo;
        // The sizes cover wide, 4:3 and portrait windows. The margin is 8% of the shorter side: at
        // 1280x720 that is 57.6 px, so the button's right edge must lie between 1222.4 and 1280.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600), (720, 1280) })
        {
            host.Backend.SetWindowSize(w, h);
            var r = video.CloseButtonRect;
            Assert.InRange(r.X + r.Width, w - 0.08f * Math.Min(w, h), w);
            Assert.InRange(r.Y, 0, 0.08f * Math.Min(w, h));
            Assert.True(r.Width >= 30, $"close button {r.Width}px wide at {w}x{h}");
        }
    }

    [Fact]
    public void MenuButtonsUnderTheVideoDoNotClickUntilItCloses()
    {
        RewardGrant menu = null!;
        using var host = GameHost.WithScene(scene =>
        {
            var button = MenuFixture.AddButton(scene, "BuyCoins");
            menu = button.AddComponent<RewardGrant>();
            MenuFixture.Bind(button, menu, nameof(RewardGrant.OnEarnedRewardVideo));
        });
        // The centre is kept as a plain screen point, so the later taps land on the button's
        // position even while the video covers it.
        var buttonCentre = host.Context.Ui.TryGetScreenRect(host.Get("Canvas/BuyCoins"), out var rect) ? rect.Center : default;
        host.Click("Canvas/BuyCoins");
        Assert.Equal(1, menu.Granted);                     // the button works on its own

        host.Context.RewardedVideo.Show(() => { }, "Coins");
        host.RunFrames(1);
        Assert.True(host.Context.Ui.PointerOverUi);        // on-screen controls read the overlay as UI
        host.Tap(buttonCentre);
        host.Tap(buttonCentre);
        Assert.Equal(1, menu.Granted);

        // Closing the video must not click the button below; the count reaches 2 only through the
        // click that follows.
        host.Tap(host.Context.RewardedVideo.CloseButtonRect.Center);
        host.Click("Canvas/BuyCoins");
        Assert.Equal(2, menu.Granted);
    }
}

