/*
 * Starts the whole game headlessly at the mission scene and checks what a player would meet: the
 * set-up of a level, the pause, the end of a mission and the way out of it. Each test hands its
 * saved preferences to Play, presses the HUD's buttons by path and lets simulated time run between
 * checks. Nothing counts down or drives until the start button has been clicked, so the tests
 * click it before moving a truck. Each ends by asserting that the host logged no errors, which
 * also catches failures that no single check looks for.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Cargo;

/// <summary>The real "GamePlay" scene with the mission HUD: every level comes up playable, bad input does no harm, the outcome buttons lead on.</summary>
public class GamePlaySceneTests
{
    private const string Hud = MissionFixture.Hud;

    /// <summary>
    /// The preferences go in through setup because the scene picks its level, truck and clock from
    /// them as it comes up; setting them afterwards would be too late.
    /// </summary>
    private static GameHost Play(Action<Prefs> setup) => GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, setup);

    /// <summary>
    /// Index 0 holds "army truck 1", so variant n is found at n - 1.
    /// </summary>
    private static SceneObject[] Trucks(GameHost host) =>
        Enumerable.Range(1, 3).Select(k => host.Get("army truck " + k)).ToArray();

    private static string Time(GameHost host) => host.Get<Text>(Hud + "/PlayPanel/Timer/TimeText").Value;

    [Theory]
    [InlineData(1, 2, true, 200)]
    [InlineData(3, 3, false, 200)]
    [InlineData(6, 1, true, 180)]
    [InlineData(11, 1, true, 180)]
    [InlineData(15, 3, false, 180)]
    [InlineData(18, 2, true, 160)]
    [InlineData(20, 3, false, 160)]
    public void ALevelComesUpWithItsTruckBriefingAndClock(int level, int variant, bool soldiers, int limit)
    {
        using var host = Play(p => p.SetInt(PrefKeys.Level, level));
        // Compares all three active flags in order, so a second truck left on fails too: variant 2
        // expects false, true, false.
        Assert.Equal(new[] { 1, 2, 3 }.Select(k => k == variant), Trucks(host).Select(t => t.ActiveSelf));
        Assert.Same(Trucks(host)[variant - 1], host.Scene.FindWithTag("Player"));
        Assert.Equal(soldiers, host.Get(Hud + "/StartPanel/Card/SoldierText").ActiveSelf);
        Assert.Equal(!soldiers, host.Get(Hud + "/StartPanel/Card/CargoText").ActiveSelf);
        Assert.Equal(limit.ToString(), Time(host));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Missing template"));
        Assert.NotNull(host.Scene.FindWithTag("EndPoint"));

        host.Click(MissionFixture.StartButton);
        Assert.False(host.Get(Hud + "/StartPanel").ActiveSelf);
        host.RunSeconds(2);
        // Two seconds after the start a 200 second level must read 198.
        Assert.Equal((limit - 2).ToString(), Time(host));

        // The pause reaches the truck that drives: its wheel mode is saved and restored.
        var truck = Trucks(host)[variant - 1].GetComponent<Engine.Vehicles.VehicleController>()!;
        // Turned on by hand first, since otherwise the check for false after the pause would pass
        // without the pause having done anything.
        truck.SteeringWheelMode = true;
        host.Click(MissionFixture.PauseButton);
        Assert.False(truck.SteeringWheelMode);
        Assert.Equal(0f, host.TimeScale);
        host.Click(Hud + "/PausePanel/Card/ResumeBtn");
        Assert.True(truck.SteeringWheelMode);
        Assert.Equal(1f, host.TimeScale);
        host.AssertNoErrors();
    }

    /// <summary>
    /// The cases lie just outside levels 1 to 20 at both ends, and at the integer limits, where
    /// careless index arithmetic would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(21, 7, 5)]
    [InlineData(-1, -3, -1)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    public void BadLevelVehicleAndSoundValuesNeverBreakTheScene(int level, int vehicle, int sound)
    {
        using var host = Play(p =>
        {
            p.SetInt(PrefKeys.Level, level);
            p.SetInt(PrefKeys.Vehicle, vehicle);
            p.SetInt(PrefKeys.Sound, sound);
        });
        // No level: the scene's own truck stays, only the trees come, and the clock has nothing to count.
        Assert.Single(Trucks(host), t => t.ActiveSelf);
        Assert.Null(host.Scene.FindWithTag("EndPoint"));
        Assert.Equal("0", Time(host));
        host.Click(MissionFixture.StartButton);
        host.RunSeconds(3);
        // With a limit of 0 the clock runs on below zero, and reaching or passing zero must not
        // fail the mission here.
        Assert.Equal("-3", Time(host));
        Assert.False(host.Get(Hud + "/LevelFail").ActiveSelf);
        host.Click(MissionFixture.PauseButton);
        host.Click(Hud + "/PausePanel/Card/ResumeBtn");
        // Paused a second time so that Home is pressed from a paused game, after a full pause and
        // resume has already gone through.
        host.Click(MissionFixture.PauseButton);
        host.Click(Hud + "/PausePanel/Card/HomeBtn");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Menu, 3));
        host.AssertNoErrors();
    }

    /// <summary>Puts the driving truck on its end point, as if it had driven there.</summary>
    private static void DriveOntoTheEndPoint(GameHost host)
    {
        var end = host.Scene.FindWithTag("EndPoint")!;
        var truck = host.Scene.FindWithTag("Player")!;
        // Only the position is set; the mission has to notice the arrival by itself within a
        // second.
        truck.Transform.Position = end.Transform.Position;
        Assert.True(host.RunUntil(() => host.Get(Hud + "/LevelComplete").ActiveSelf, 1));
    }

    // "Level" before, the button, where it goes, "Level" after
    [Theory]
    [InlineData(18, "NextBtn", "GamePlay", 19)]
    [InlineData(19, "NextBtn", "Menu", 19)]
    [InlineData(7, "ReplayBtn", "GamePlay", 6)]
    [InlineData(1, "ReplayBtn", "GamePlay", 1)]
    [InlineData(9, "RestartBtn", "GamePlay", 9)]
    [InlineData(9, "HomeBtn", "Menu", 9)]
    public void TheCompletePanelPaysAndLeadsOn(int level, string button, string scene, int after)
    {
        using var host = Play(p =>
        {
            p.SetInt(PrefKeys.Level, level);
            p.SetInt(PrefKeys.LevelUnlockMode1, 5);
        });
        host.Click(MissionFixture.StartButton);
        DriveOntoTheEndPoint(host);
        var reward = int.Parse(host.Get<Text>(Hud + "/LevelComplete/Card/Reward/ScoreText").Value);
        Assert.InRange(reward, 133 + 150, 133 + 200);
        // Setup stores no coins, so the balance after one mission equals the reward shown on the
        // card.
        Assert.Equal(reward, host.Prefs.GetInt(PrefKeys.TotalCoins));
        // The unlock rises with the level finished, stops at 19 and never falls below the stored
        // 5: level 1 leaves 5, level 7 gives 7, level 19 gives 19.
        Assert.Equal(Math.Max(5, Math.Min(level, 19)), host.Prefs.GetInt(PrefKeys.LevelUnlockMode1));

        host.Click(Hud + "/LevelComplete/Card/" + button);
        Assert.Equal(1f, host.TimeScale);
        Assert.True(host.Context.SceneLoader.IsLoading);
        // Waits on the load count because a replay loads the same scene again, so its name could
        // not show that the load had happened. The first entry is the scene the host started in.
        Assert.True(host.RunUntil(() => host.Context.Scenes.LoadHistory.Count == 2, 3));
        Assert.Equal(scene, host.SceneName);
        Assert.Equal(after, host.Prefs.GetInt(PrefKeys.Level));
        if (scene == SceneNames.GamePlay)
        {
            Assert.True(host.Get(Hud + "/StartPanel").ActiveSelf);
            Assert.Equal(1f, host.TimeScale);
        }
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(16)]
    public void DrivingOntoAMineBlowsUpTheTruckAndFailsTwoSecondsLater(int level)
    {
        using var host = Play(p => p.SetInt(PrefKeys.Level, level));
        host.Click(MissionFixture.StartButton);
        var truck = host.Scene.FindWithTag("Player")!;
        var mine = host.Scene.FindAllWithTag("bomb").First();
        truck.Transform.Position = mine.Transform.Position;
        Assert.True(host.RunUntil(() => host.Log.Contains("dhamaka"), 0.5f));
        var fireBall = truck.GetComponent<Gameplay>()!.FireBall!;
        Assert.True(fireBall.ActiveInHierarchy);
        Assert.False(truck.GetComponent<Engine.Vehicles.VehicleController>()!.Enabled);

        // The two waits add up to 2.05 s from the blast, so the panel must appear between 1.9 s
        // and 2.05 s.
        host.RunSeconds(1.9f);
        Assert.False(host.Get(Hud + "/LevelFail").ActiveSelf);
        host.RunSeconds(0.15f);
        Assert.True(host.Get(Hud + "/LevelFail").ActiveSelf);
        Assert.Equal(Gameplay.OutcomeTimeScale, host.TimeScale);
        host.AssertNoErrors();
    }
}
