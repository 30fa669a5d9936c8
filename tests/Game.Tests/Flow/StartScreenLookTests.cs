/*
 * Checks two pieces of the screens around the game: the tips that change while the start scene
 * loads, and the quit dialog, which three scenes hold under different paths but with the same
 * inner layout. Both tests set the Policy preference before the host starts.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;
using Convoy.Game.Content;
using Convoy.Game.Flow;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Flow;

/// <summary>The loading screen's tip line, and the one quit question every screen asks.</summary>
public class StartScreenLookTests
{
    [Fact]
    public void TheLoadingScreenShowsTheGamesTipsInTurnWhileTheBarCounts()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, setup: p => p.SetString(PrefKeys.Policy, "Y"));
        var tip = host.Get<Text>("Canvas/Loading/Tip");
        // Read from the component, so the wait below follows the interval set in the scene; the
        // extra 0.1 s carries it just past one change.
        var every = host.Get<LoadingTip>("Canvas/Loading/Tip").Interval;
        host.RunFrames(1);
        Assert.Equal(LoadingTips.All[0], tip.Value);
        host.RunSeconds(every + 0.1f);
        Assert.Equal(LoadingTips.All[1], tip.Value);
        // The second tip has to appear before the loading screen gives way to the next scene.
        Assert.Equal("Start", host.SceneName);
        host.AssertNoErrors();
    }

    // scene, the dialog, how it is opened
    [Theory]
    [InlineData("Start", "Canvas/QuitPanel")]
    [InlineData("Main Menu", "Canvas/QuitConfirm")]
    [InlineData("GameMenu", "Canvas/ExitPanel")]
    public void EveryQuitQuestionLooksTheSameAndItsStayKeepsTheGame(string scene, string dialog)
    {
        using var host = GameHost.Start(ConvoyGame.Definition, scene, p => p.SetString(PrefKeys.Policy, "Y"));
        host.RunFrames(2);
        host.PressKey(Engine.Input.Key.Escape);
        // Gives the dialog time to open before its state is read.
        host.RunFrames(30);
        Assert.True(host.Get(dialog).ActiveInHierarchy, dialog + " did not open on back");
        Assert.Equal("LEAVE CONVOY?", host.Get<Text>(dialog + "/Box/Top/Title").Value);
        Assert.Equal(("QUIT", "STAY"), (host.Get<Text>(dialog + "/Box/Yes/Label").Value, host.Get<Text>(dialog + "/Box/No/Label").Value));
        Assert.Equal(new System.Numerics.Vector2(660, 300), host.Get<RectTransform>(dialog + "/Box").SizeDelta);
        host.Click(dialog + "/Box/No");
        Assert.False(host.Get(dialog).ActiveInHierarchy);
        // STAY must both close the dialog and leave no quit request behind.
        Assert.False(host.Context.Application.QuitRequested);
    }
}
