/*
 * Checks what going back does in the two states of a mission. On the briefing, the Back button and
 * Escape both leave for the menu; after the start button, Escape only switches the pause on and
 * off. Scene name, time scale and the loader's state tell the two apart.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Services;
using Convoy.Game.State;
using Convoy.Game.Tests.Cargo;
using Convoy.Game.Tests.Menu;

namespace Convoy.Game.Tests.Flow;

/// <summary>The mission briefing can be left for the menu before the clock starts; once driving, back pauses.</summary>
public class MissionBriefingTests
{
    private const string Briefing = MissionFixture.Hud + "/StartPanel";

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void BackOnTheBriefingGoesToTheMenuWithoutStartingTheClock(string how)
    {
        using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, p => p.SetInt(PrefKeys.Level, 3));
        Assert.True(host.Shown(Briefing));
        if (how == "button") host.Click(Briefing + "/Card/Back");
        else host.PressKey(Key.Escape);
        // Leaving only begins a load here, so the scene name is awaited afterwards, for at most 3
        // s.
        Assert.True(host.Context.SceneLoader.IsLoading);
        Assert.Equal(1f, host.TimeScale);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Menu, 3));
        // Leaving from the briefing must not pay any coins.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TotalCoins));
        host.AssertNoErrors();
    }

    [Fact]
    public void OnceTheMissionRunsEscapePausesAndResumesAndNeverLeaves()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, p => p.SetInt(PrefKeys.Level, 3));
        host.Click(MissionFixture.StartButton);
        host.RunSeconds(0.5f);
        host.PressKey(Key.Escape);
        Assert.True(host.Shown(MissionFixture.Hud + "/PausePanel"));
        Assert.Equal(0f, host.TimeScale);
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(MissionFixture.Hud + "/PausePanel"));
        Assert.Equal(1f, host.TimeScale);
        // The second Escape must only close the pause panel; a load under way here would mean it
        // had also been taken as leaving.
        Assert.False(host.Context.SceneLoader.IsLoading);
        Assert.Equal(SceneNames.GamePlay, host.SceneName);
    }
}
