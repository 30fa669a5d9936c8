/*
 * Plays out what happens after a vehicle is parked or fails, by driving the real parking scene
 * through ParkingRun. Most tests start a run with a mode, level index and vehicle index, call Open
 * to wait out the opening, then Park to set the vehicle in its bay, and from there step frames and
 * read scene objects, prefs, log lines and the time scale. The order matters: Park relies on the
 * mode and level that the run stored in prefs. Later tests cover the ways out of a level, the map
 * view and the autopilot.
 */
using System.Numerics;
using Convoy.Engine.Physics;
using Convoy.Engine.Vehicles;
using Convoy.Game.Cargo;
using Convoy.Game.Parking;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Parking;

/// <summary>What follows parking or failing, and the buttons that leave a level, on the real scene.</summary>
public sealed class ParkingOutcomeTests
{
    /// <summary>
    /// Waits up to nine seconds for the opening to finish, and fails the test there rather than at
    /// a later, less clear step.
    /// </summary>
    private static void Open(ParkingRun run) => Assert.True(run.Host.RunUntil(() => run.Car.OpeningDone, 9f));

    /// <summary>Puts the vehicle in the middle of its bay, pointing along it (backed in where the level asks so), and lets the bay see it.</summary>
    private static void Park(ParkingRun run)
    {
        // The bay is looked up from the stored mode and level, so one helper serves every test,
        // whatever level its run was started with.
        var level = ParkingLevelTable.Find(run.Host.Prefs.GetInt(PrefKeys.Mode), run.Host.Prefs.GetInt(PrefKeys.MyLevel))!;
        var car = run.Host.Scene.FindWithTag("Player")!;
        car.Transform.Position = new Vector3(level.Bay.X, 0, level.Bay.Y);
        // The yaw is held in degrees and converted to radians here. A bay at 90 with ReverseIn set
        // gives 270 degrees, so the vehicle stands in the same place but faces the other way.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (level.BayYaw + (level.ReverseIn ? 180f : 0f)) * MathF.PI / 180f);
        // Returning only once the outcome has begun makes this moment the zero point for the
        // timings that callers measure.
        Assert.True(run.Host.RunUntil(() => run.Car.OutcomeStarted, 1f), "the bay did not take the vehicle");
    }

    /// <summary>
    /// Mode 1 shows a loading panel between roughly one and two seconds after parking; mode 2 goes
    /// through the same later steps without it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void SuccessShowsTheEndCameraAtTwoTheEffectAtFourAndThePanelAtSevenSeconds(int mode, bool loadingPanel)
    {
        using var run = ParkingRun.Start(mode, 0, 0);
        Open(run);
        Park(run);
        var host = run.Host;
        var loading = host.Get("ParkingHud/ParkingLoading");
        var seenLoading = new List<float>();
        var t = 0f;
        var endCamAt = -1f; var effectAt = -1f; var panelAt = -1f;
        // The loop steps single frames and keeps the first time each object is seen active, with
        // -1 meaning not yet seen. It runs to 7.6 s so that the panel, due at 7 s, falls inside
        // it. The clock adds up backend frame time, so it keeps advancing when the panel changes
        // the game's time scale.
        while (t < 7.6f)
        {
            host.RunFrames(1);
            t += host.Backend.FrameTime;
            if (loading.ActiveInHierarchy) seenLoading.Add(t);
            if (endCamAt < 0 && host.Get("EndCam").ActiveSelf) endCamAt = t;
            if (effectAt < 0 && host.Get("PlayerCar1/Effects/WinParticles1").ActiveSelf) effectAt = t;
            if (panelAt < 0 && host.Get("ParkingHud/CompletePanel").ActiveSelf) panelAt = t;
        }
        Assert.Equal(loadingPanel, seenLoading.Count > 0);
        if (loadingPanel) Assert.InRange(seenLoading[0], 0.95f, 1.1f);
        // The last frame on which the panel was seen gives its closing time, just before the end
        // camera takes over at two seconds.
        if (loadingPanel) Assert.InRange(seenLoading[^1], 1.9f, 2.05f);
        Assert.InRange(endCamAt, 1.95f, 2.1f);
        Assert.InRange(effectAt, 3.95f, 4.1f);
        Assert.InRange(panelAt, 6.95f, 7.1f);
        // By the time the panel is up the effect from the fourth second has been switched off
        // again.
        Assert.False(host.Get("PlayerCar1/Effects/WinParticles1").ActiveSelf);
        Assert.True(host.Scene.FindWithTag("Player")!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(Player_Car_Collider.PanelTimeScale, host.TimeScale);
    }

    /// <summary>
    /// The stored counter picks the effect and then moves on: 0 shows the first and stores 1, while
    /// 2 shows the third and wraps to 0. A value outside that range, such as 5, shows none and is
    /// left as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "WinParticles1")]
    [InlineData(1, 2, "WinParticles2")]
    [InlineData(2, 0, "WinParticles3")]
    [InlineData(5, 5, null)]
    public void WinEffectsTakeTurns(int before, int after, string? shown)
    {
        using var run = ParkingRun.Start(2, 1, 3, p => p.SetInt(PrefKeys.winParticle, before));
        Open(run);
        Park(run);
        // 4.2 s lies after the effect starts at four seconds and before the panel at seven, by
        // which time it is hidden again.
        run.Host.RunSeconds(4.2f);
        Assert.Equal(after, run.Host.Prefs.GetInt(PrefKeys.winParticle));
        Assert.Contains($"WinEffect1 : {before}", run.Host.Log.Lines);
        foreach (var fx in new[] { "WinParticles1", "WinParticles2", "WinParticles3" })
            Assert.Equal(fx == shown, run.Host.Get($"PlayerCar4/Effects/{fx}").ActiveSelf);
    }

    /// <summary>
    /// A win at or above the stored key writes level + 1: level 3 with key 3 gives 4, and level 5
    /// with key 2 jumps straight to 6. A win below the key changes nothing, and neither does the
    /// last level, index 9, which has none after it.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3, 4, "UnlockMode2:4")]
    [InlineData(1, 3, 4, 4, null)]
    [InlineData(2, 9, 9, 9, null)]
    [InlineData(2, 5, 2, 6, "LevelUnlockMode3:6")]
    public void WinningTheHighestOpenLevelOpensTheNext(int mode, int level, int key, int expected, string? line)
    {
        var name = mode == 1 ? PrefKeys.LevelUnlockMode2 : PrefKeys.LevelUnlockMode3;
        using var run = ParkingRun.Start(mode, level, 1, p => p.SetInt(name, key));
        Open(run);
        Park(run);
        run.Host.RunSeconds(2.5f);
        Assert.Equal(expected, run.Host.Prefs.GetInt(name));
        // The log line is written only when a level is opened, so the cases without an unlock
        // check that no line with that prefix appears.
        if (line is not null) Assert.Contains(line, run.Host.Log.Lines);
        else Assert.DoesNotContain(run.Host.Log.Lines, l => l.StartsWith(mode == 1 ? "UnlockMode2:" : "LevelUnlockMode3:"));
    }

    /// <summary>
    /// The stars and the offer's countdown have to run on time that ignores the game's time scale,
    /// or they would hang while the panel holds it at PanelTimeScale.
    /// </summary>
    [Fact]
    public void TheCompletePanelRevealsItsStarsAndCountsItsOfferWhileGameTimeIsStopped()
    {
        using var run = ParkingRun.Start(1, 2, 0);
        Open(run);
        Park(run);
        var host = run.Host;
        Assert.True(host.RunUntil(() => host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 8f));
        const string page = "ParkingHud/CompletePanel/Card/Page1";
        Assert.False(host.Get(page + "/Star1").ActiveSelf);
        host.RunSeconds(1.6f);
        Assert.True(host.Get(page + "/Star3").ActiveSelf);
        Assert.Equal("Double your coins!", host.Get<Engine.UI.Text>(page + "/Offer/Comment").Value);
        // The offer changes its number every 1.5 s, so at 1.6 s it has just gone from 5 to 4.
        Assert.Equal("4", host.Get<Engine.UI.Text>(page + "/Offer/Timer/Value").Value);
        // The whole count lasts 7.5 s and 1.6 s of it are gone, which leaves about 5.9 s, inside
        // the 6.5 s allowed.
        Assert.True(host.RunUntil(() => !host.Get(page + "/Offer").ActiveSelf, 6.5f), "the offer did not close itself");
        Assert.Equal(Player_Car_Collider.PanelTimeScale, host.TimeScale);
    }

    // The card's figures must agree with the purse: the coin row shows what was paid, and the
    // number beside it (half of that) is called the level's score, not a reward of coins.
    [Theory]
    [InlineData(1, 0, 2, 25)]
    [InlineData(2, 6, 0, 375)]
    [InlineData(1, 9, 3, 450)]
    public void TheCompleteCardShowsTheCoinsPaidAndNamesTheHalfFigureTheScore(int mode, int level, int hits, int score)
    {
        using var run = ParkingRun.Start(mode, level, 0, p => p.SetInt(PrefKeys.TotalCoins, 7));
        Open(run);
        // Each call uses up one hit of an allowance of three. The score is 50 per level index plus
        // 25 per hit left: level 0 after two hits gives 25, level 6 with none gives 300 + 75 =
        // 375, and level 9 after three gives 450 and still counts as a win.
        for (var k = 0; k < hits; k++) run.Car.colissionDetect();
        Park(run);
        var host = run.Host;
        Assert.True(host.RunUntil(() => host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 8f));
        host.RunSeconds(2f);
        const string page = "ParkingHud/CompletePanel/Card/Page1";
        // The purse starts at 7, so that amount is taken off to leave only what this level paid.
        var paid = host.Prefs.GetInt(PrefKeys.TotalCoins) - 7;
        Assert.Equal(2 * score, paid);
        Assert.Equal(paid.ToString(), host.Get<Engine.UI.Text>(page + "/CoinsRow/CoinsAdded").Value);
        Assert.Equal(score.ToString(), host.Get<Engine.UI.Text>(page + "/Reward").Value);
        Assert.Equal("SCORE", host.Get<Engine.UI.Text>(page + "/RewardCaption").Value);
        var texts = new List<Engine.UI.Text>();
        host.Get(page).GetComponentsInChildren(texts);
        Assert.DoesNotContain(texts, t => t.Value.Contains("REWARD"));
    }

    /// <summary>
    /// Level 0 without a hit scores 75 and pays 150. Watching the video pays 300 on top, twice what
    /// was already paid, so a purse of 10 ends at 460.
    /// </summary>
    [Fact]
    public void TheDoubleRewardVideoPaysTwiceMoreAndCountsTheLabelUp()
    {
        using var run = ParkingRun.Start(1, 0, 0, p => p.SetInt(PrefKeys.TotalCoins, 10));
        Open(run);
        Park(run);
        var host = run.Host;
        Assert.True(host.RunUntil(() => host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 8f));
        Assert.Equal(10 + 150, host.Prefs.GetInt(PrefKeys.TotalCoins));
        host.Click("ParkingHud/CompletePanel/Card/Page1/Offer/Double");
        Assert.True(host.Context.RewardedVideo.IsShowing);
        Assert.True(host.RunUntil(() => !host.Context.RewardedVideo.IsShowing, 8f));
        Assert.Equal(10 + 150 + 300, host.Prefs.GetInt(PrefKeys.TotalCoins));
        var label = host.Get("ParkingHud/CompletePanel/Card/Page1/CoinsRow/CoinsAdded");
        Assert.Equal("250", label.GetComponent<Engine.UI.Text>()!.Value);   // counting up from 250 to 300
        // Sixty frames are enough for the label to finish counting; the purse already held the
        // full sum before the count ended.
        host.RunFrames(60);
        Assert.Equal("300", label.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal("150", host.Get<Engine.UI.Text>("ParkingHud/CompletePanel/Card/Page1/Reward").Value);
    }

    /// <summary>
    /// Watching the video to its end stores 3 under Level4 and brings the card back to its first
    /// page.
    /// </summary>
    [Fact]
    public void TheKeepVideoGrantsTheLevelAndReplaysTheFirstPage()
    {
        using var run = ParkingRun.Start(2, 4, 0);
        Open(run);
        Park(run);
        var host = run.Host;
        Assert.True(host.RunUntil(() => host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 8f));
        host.Click("ParkingHud/CompletePanel/Card/Page1/Continue");
        host.Click("ParkingHud/CompletePanel/Card/Page2/Keep");
        Assert.True(host.RunUntil(() => !host.Context.RewardedVideo.IsShowing, 8f));
        Assert.Equal(3, host.Prefs.GetInt("Level4"));
        Assert.True(host.Get("ParkingHud/CompletePanel/Card/Page1").ActiveSelf);
        // The first page comes back alone, and CONTINUE turns to the second page again.
        Assert.False(host.Get("ParkingHud/CompletePanel/Card/Page2").ActiveInHierarchy);
        host.Click("ParkingHud/CompletePanel/Card/Page1/Continue");
        Assert.True(host.Get("ParkingHud/CompletePanel/Card/Page2").ActiveInHierarchy);
        Assert.False(host.Get("ParkingHud/CompletePanel/Card/Page1").ActiveInHierarchy);
        host.AssertNoErrors();
    }

    /// <summary>
    /// A failure must stay a failure: reaching the bay afterwards switches the engine off but
    /// leaves Won at false and never logs the parking line.
    /// </summary>
    [Fact]
    public void EnteringTheBayAfterAMineStopsTheEngineButWinsNothing()
    {
        using var run = ParkingRun.Start(2, 0, 0);
        Open(run);
        var car = run.Host.Scene.FindWithTag("Player")!;
        car.Transform.Position = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.Tag == "mine").Transform.Position;
        run.Host.RunFrames(3);
        // Won can also be null while nothing is decided, so the test compares it with false
        // exactly.
        Assert.Equal(false, run.Car.Won);
        var level = ParkingLevelTable.Find(2, 0)!;
        // Making the body kinematic keeps physics from pushing the vehicle out of the bay during
        // the frames that follow.
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        car.Transform.Position = new Vector3(level.Bay.X, 0, level.Bay.Y);
        run.Host.RunFrames(4);
        Assert.False(car.GetComponent<VehicleController>()!.EngineRunning);
        Assert.Equal(false, run.Car.Won);
        Assert.DoesNotContain("Parking", run.Host.Log.Lines);
    }

    /// <summary>
    /// Next called directly stops advancing at index 4: from 3 it stores 4 and reloads the parking
    /// scene, while from 4 it leaves for Start and keeps 4.
    /// </summary>
    [Theory]
    [InlineData(3, "ParkingMode", 4)]
    [InlineData(4, "Start", 4)]
    public void NextAdvancesThroughTheFirstFiveLevelsThenLeaves(int level, string scene, int stored)
    {
        using var run = ParkingRun.Start(1, level, 0);
        run.Car.Next();
        run.Host.RunFrames(2);
        Assert.Equal(scene, run.Host.SceneName);
        Assert.Equal(stored, run.Host.Prefs.GetInt(PrefKeys.MyLevel));
    }

    /// <summary>
    /// Unlike Next called directly, the panel's button goes on through index 9. From 8 it stores 9
    /// and loads the next level; from 9 it keeps 9, goes to the menu and raises the flag.
    /// </summary>
    [Theory]
    [InlineData(8, "NEXT LEVEL", "ParkingMode", 9, false)]
    [InlineData(9, "MISSIONS", "Menu", 9, true)]
    public void TheCompletePanelsNextButtonPlaysTheNextLevelOrGoesToTheMenu(int level, string caption, string scene, int stored, bool flag)
    {
        using var run = ParkingRun.Start(1, level, 0);
        // The flag is static and outlives a run, so it is cleared first; otherwise an earlier test
        // could make the last case pass.
        PlayUI.IsNextLevelButtonClicked = false;
        Open(run);
        Park(run);
        Assert.True(run.Host.RunUntil(() => run.Host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 8f));
        run.Host.Click("ParkingHud/CompletePanel/Card/Page1/Continue");
        Assert.True(run.Host.Get("ParkingHud/CompletePanel/Card/Page2").ActiveInHierarchy);
        Assert.Equal(caption, run.Host.Get<Engine.UI.Text>("ParkingHud/CompletePanel/Card/Page2/Next/Label").Value);
        run.Host.Click("ParkingHud/CompletePanel/Card/Page2/Next");
        Assert.Equal(1f, run.Host.TimeScale);
        Assert.Equal(scene, run.Host.Context.SceneLoader.TargetScene);
        Assert.Equal(stored, run.Host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.Equal(flag, PlayUI.IsNextLevelButtonClicked);
        // The target is set on the click but the load takes time, so the test waits until the
        // scene is in the history and loading has ended.
        Assert.True(run.Host.RunUntil(() => run.Host.Context.Scenes.LoadHistory.Contains(scene) && !run.Host.Context.SceneLoader.IsLoading, 4f));
    }

    [Fact]
    public void TheFailedPanelsHomeGoesThroughTheMenuAndRestartReloads()
    {
        using var run = ParkingRun.Start(2, 0, 0);
        Open(run);
        // The allowance is three hits, so the fourth one fails the level.
        for (var k = 0; k < 4; k++) run.Car.colissionDetect();
        Assert.True(run.Host.RunUntil(() => run.Host.Get("ParkingHud/FailedPanel").ActiveInHierarchy, 3f));
        run.Host.Click("ParkingHud/FailedPanel/Card/Restart");
        Assert.Equal("ParkingMode", run.Host.Context.SceneLoader.TargetScene);
        Assert.Equal(1f, run.Host.TimeScale);
        Assert.True(run.Host.RunUntil(() => !run.Host.Context.SceneLoader.IsLoading, 4f));
        // The static instance is read again after the reload, and its fresh state shows that
        // neither the failure nor the spent hits carry over.
        Assert.False(Player_Car_Collider.instance!.OutcomeStarted);
        Assert.Equal(3, Player_Car_Collider.instance!.colision);
        Open(run);
        run.Host.Click("ParkingHud/Controls/PauseBtn");
        run.Host.Click("ParkingHud/PausePanel/Card/Home");
        Assert.Equal("Menu", run.Host.Context.SceneLoader.TargetScene);
        Assert.True(playuiController.IsSplashShow);
    }

    /// <summary>
    /// Entering the trigger freezes the vehicle, hides the controls and shows the map with the
    /// vehicle's mark. The trigger is destroyed, so driving over the same spot cannot open the map
    /// again.
    /// </summary>
    [Fact]
    public void AMapTriggerOpensTheMapOnceAndTheAutopilotClosesIt()
    {
        using var run = ParkingRun.Start(1, 6, 2);
        Open(run);
        var trigger = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.GetComponent<ShowMapCollider>() is not null);
        var car = run.Host.Scene.FindWithTag("Player")!;
        car.Transform.Position = trigger.Transform.Position;
        run.Host.RunFrames(3);
        Assert.True(run.Host.Get("MapCam").ActiveSelf);
        Assert.True(run.Host.Get("ParkingHud/MapView").ActiveInHierarchy);
        Assert.False(run.Host.Get("ParkingHud/Controls").ActiveSelf);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(car.FindChild("MapMark")!.ActiveSelf);
        Assert.True(trigger.IsDestroyed);
        run.Host.Click("ParkingHud/MapView/CloseMapBtn");
        Assert.False(run.Host.Get("MapCam").ActiveSelf);
        Assert.False(car.FindChild("MapMark")!.ActiveSelf);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        // With its trigger gone the map is opened by hand, to show that an engaged autopilot
        // closes it within two frames and counts having done so.
        run.Car.OpenMap();
        run.Autopilot.Engage();
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Autopilot.MapsClosed);
        Assert.False(run.Host.Get("MapCam").ActiveSelf);
    }

    [Fact]
    public void TheAutopilotFlagDrivesALevelToItsBayInsideTwoMinutes()
    {
        using var run = ParkingRun.Start(2, 6, 4);
        // The flag is set after the first load, so the scene is loaded again to start with it on.
        // The static instance then belongs to the second load.
        run.Host.Context.Application.AutopilotRequested = true;
        run.Host.Load(SceneNames.ParkingMode);
        Assert.True(run.Host.RunUntil(() => Player_Car_Collider.instance!.OutcomeStarted, 120f));
        Assert.Equal(true, Player_Car_Collider.instance!.Won);
    }

    /// <summary>
    /// Mode 3 level 0 has no route, which must end in a log line and a null Route rather than an
    /// error.
    /// </summary>
    [Fact]
    public void AnAutopilotWithoutARouteSaysSoAndDrivesNothing()
    {
        using var run = ParkingRun.Start(3, 0, 0);
        run.Host.Context.Application.AutopilotRequested = true;
        run.Host.Load(SceneNames.ParkingMode);
        run.Host.RunFrames(3);
        Assert.Contains("no autopilot route for mode 3 level 0", run.Host.Log.Lines);
        Assert.Null(run.Autopilot.Route);
        run.Host.AssertNoErrors();
    }
}
