/*
 * Plays the parking scene without a window and checks its rules by moving the car, clicking HUD
 * paths and reading labels, prefs and log lines. A test starts a ParkingRun, which writes mode,
 * level and vehicle to the prefs before the scene loads, then advances time itself in frames of
 * 1/50 s. Where the drive matters it first waits for the opening to finish. Nothing happens
 * between the RunFrames, RunSeconds and RunUntil calls, so a change that the game makes in its
 * update shows only after one of them. Level, vehicle and lock numbers count from zero, while mode
 * numbers start at 1.
 */
using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Convoy.Game.Parking;
using Convoy.Game.State;
using Convoy.Game.Tests.Menu;

namespace Convoy.Game.Tests.Parking;

/// <summary>The parking rules played on the real scene: opening, hits, mines, bay, rewind, scoring, HUD, bad prefs.</summary>
public sealed class ParkingRuleTests
{
    /// <summary>
    /// Waits out the opening, which lasts about 8 s, with a limit of 9 s. The assert makes a stuck
    /// opening fail here instead of as a puzzling failure later in the test.
    /// </summary>
    private static void Open(ParkingRun run) => Assert.True(run.Host.RunUntil(() => run.Car.OpeningDone, 9f));

    /// <summary>
    /// Brackets the length of the opening from both sides: not done after 7.5 s, done after 7.5 +
    /// 0.7 = 8.2 s. Changing the opening's length means moving both numbers.
    /// </summary>
    [Fact]
    public void TheOpeningHidesTheControlsForEightRealSeconds()
    {
        using var run = ParkingRun.Start(1, 0, 0);
        var controls = run.Host.Get("ParkingHud/Controls");
        run.Host.RunSeconds(7.5f);
        Assert.False(run.Car.OpeningDone);
        run.Host.RunSeconds(0.7f);
        Assert.True(run.Car.OpeningDone);
        Assert.True(controls.ActiveInHierarchy);
        Assert.False(run.Host.Get("Intro").ActiveSelf);
        Assert.Contains("Selected Vehicle : 0", run.Host.Log.Lines);
        Assert.Contains("Selected Level : 0", run.Host.Log.Lines);
    }

    /// <summary>
    /// Vehicle 0 has an allowance of three hits here. The label counts down 2, 1, 0 and reaching
    /// zero is still no failure; only the next hit ends the level. The hits are reported by direct
    /// calls, so physics and obstacles play no part.
    /// </summary>
    [Fact]
    public void ThreeHitsLeaveTheLabelAtZeroAndTheFourthFails()
    {
        using var run = ParkingRun.Start(1, 0, 0);
        Open(run);
        var label = run.Host.Get<Text>("ParkingHud/Controls/HitsCard/Collisions");
        foreach (var expected in new[] { "2", "1", "0" })
        {
            run.Car.colissionDetect();
            Assert.Equal(expected, label.Value);
            Assert.False(run.Car.OutcomeStarted);
        }
        run.Car.colissionDetect();
        Assert.True(run.Car.OutcomeStarted);
        // Won has three states, and comparing with false also rejects null, the value of a level
        // not yet decided.
        Assert.Equal(false, run.Car.Won);
        Assert.Contains("isAdShowFalse", run.Host.Log.Lines);
        // The outcome starts at the hit itself, but the panel appears later, so it is waited for.
        // The slowed time scale is checked only once the panel is up.
        Assert.True(run.Host.RunUntil(() => run.Host.Get("ParkingHud/FailedPanel").ActiveInHierarchy, 3f));
        Assert.Equal(Player_Car_Collider.PanelTimeScale, run.Host.TimeScale);
    }

    [Fact]
    public void DrivingIntoAnObstacleCostsAHitAndFlashesIt()
    {
        using var run = ParkingRun.Start(1, 0, 0);
        Open(run);
        var car = run.Host.Scene.FindWithTag("Player")!;
        // The component sits on the obstacle's trigger object and the visible mesh hangs beside
        // it, so the renderer is reached through the parent's "Mesh" child.
        var cone = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.GetComponent<OnPropsColission>() is not null);
        var renderer = cone.Parent!.FindChild("Mesh")!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        var own = renderer.Materials[0];
        // The car is put almost on top of the obstacle and three frames, 0.06 s, let the physics
        // report the contact. The count must then be exactly 2: a lasting overlap is one hit, not
        // one per frame.
        car.Transform.Position = cone.Transform.Position + new Vector3(0, 0, -0.2f);
        run.Host.RunFrames(3);
        Assert.Equal(2, run.Car.colision);
        Assert.Equal("ParkingHit", renderer.Materials[0].Name);
        Assert.Equal(1, run.Host.Context.Device.VibrationCount);
        run.Host.RunSeconds(2.3f);
        // Same instance, not just an equal name: the flash must put back the very material it
        // replaced.
        Assert.Same(own, renderer.Materials[0]);
    }

    /// <summary>
    /// One obstacle from each mode whose model is made of several renderers, to show that the flash
    /// reaches them all and not just the first one found.
    /// </summary>
    [Theory]
    [InlineData(2, "Sandbags")]
    [InlineData(1, "ParkedVehicle")]
    public void AHitFlashesEveryPieceOfAnObstacleBuiltOfSeveral(int mode, string kind)
    {
        using var run = ParkingRun.Start(mode, 0, 0);
        Open(run);
        // The name prefix alone could also match parts of an obstacle; requiring a HitVolume child
        // picks the obstacle's root.
        var obstacle = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.Name.StartsWith(kind) && o.FindChild("HitVolume") is not null);
        var pieces = new List<Engine.Rendering.MeshRenderer>();
        obstacle.FindChild("Mesh")!.GetComponentsInChildren(pieces);
        Assert.True(pieces.Count >= 5, $"{obstacle.Name} has {pieces.Count} pieces");
        // ToList takes the materials now. Left lazy, the query would run again at the comparison
        // and compare the current materials with themselves.
        var own = pieces.Select(p => p.Materials[0]).ToList();
        run.Host.Scene.FindWithTag("Player")!.Transform.Position = obstacle.Transform.Position + new Vector3(0, 0, -0.2f);
        run.Host.RunFrames(3);
        Assert.Equal(2, run.Car.colision);
        Assert.All(pieces, p => Assert.Equal("ParkingHit", p.Materials[0].Name));
        run.Host.RunSeconds(0.4f);
        Assert.Equal(own, pieces.Select(p => p.Materials[0]));
        // Looks again 2 s later, so that a late restore or a second flash, which the first check
        // at 0.4 s would miss, is caught too.
        run.Host.RunSeconds(2f);
        Assert.Equal(own, pieces.Select(p => p.Materials[0]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitRumblesAGamepadWhenThereIsOneAndShakesTheViewOtherwise(bool gamepad)
    {
        using var run = ParkingRun.Start(1, 0, 0);
        Open(run);
        // The pad is connected before a frame is run, so that the game has polled it by the time
        // the hit comes.
        run.Host.Backend.GamepadConnected = gamepad;
        run.Host.RunFrames(1);
        var cone = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.GetComponent<OnPropsColission>() is not null);
        run.Host.Scene.FindWithTag("Player")!.Transform.Position = cone.Transform.Position;
        run.Host.RunFrames(3);
        // The vibration is requested once with or without a pad; only the rumble count depends on
        // the pad being connected.
        Assert.Equal(1, run.Host.Context.Device.VibrationCount);
        Assert.Equal(gamepad ? 1 : 0, run.Host.Context.Device.RumbleCount);
        Assert.Equal(gamepad ? 1 : 0, run.Host.Backend.Rumbles.Count);
    }

    /// <summary>
    /// Level 0 of mode 2 has a mine. Vehicle index 1 is the object PlayerCar2, which is why the
    /// fire effect is looked up under that name.
    /// </summary>
    [Fact]
    public void AMineFailsAtOnceWhateverTheAllowance()
    {
        using var run = ParkingRun.Start(2, 0, 1);
        Open(run);
        var mine = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.Tag == "mine");
        run.Host.Scene.FindWithTag("Player")!.Transform.Position = mine.Transform.Position;
        run.Host.RunFrames(3);
        Assert.Equal(false, run.Car.Won);
        // Allowance left over proves that the mine ended the level by itself and not by using up
        // the hits.
        Assert.True(run.Car.colision > 0, "failed with allowance left, as a mine does");
        Assert.Contains("mine ", run.Host.Log.Lines);
        Assert.True(run.Host.Get("PlayerCar2/Effects/MinesFire").ActiveInHierarchy);
    }

    /// <summary>
    /// The first position puts the car's centre 1.5 units short of the bay's mouth, so only its
    /// front can be inside. The second is the bay's centre. The rotation is left alone, as the
    /// starting heading already suits this bay.
    /// </summary>
    [Fact]
    public void TheBayCountsOnlyTheWholeVehicleInside()
    {
        using var run = ParkingRun.Start(1, 0, 4);
        Open(run);
        var level = ParkingLevelTable.Find(1, 0)!;
        var car = run.Host.Scene.FindWithTag("Player")!;
        // Nose over the line: half in.
        car.Transform.Position = new Vector3(level.Bay.X, 0, level.Bay.Y - ParkingLevelTable.BaySize.Y / 2f - 1.5f);
        run.Host.RunFrames(10);
        Assert.False(run.Car.OutcomeStarted);
        car.Transform.Position = new Vector3(level.Bay.X, 0, level.Bay.Y);
        run.Host.RunFrames(5);
        Assert.Equal(true, run.Car.Won);
        Assert.Contains("Parking", run.Host.Log.Lines);
    }

    [Theory]
    [InlineData(true, "A MINE!")]
    [InlineData(false, "OUT OF HITS")]
    public void TheFailedPanelSaysWhatEndedTheLevel(bool mine, string says)
    {
        using var run = ParkingRun.Start(2, 0, 1);
        Open(run);
        // Both causes are played on the same level and vehicle, so the panel's text can differ
        // only by what ended the run. Four reported hits are one more than the allowance of three.
        if (mine) run.Host.Scene.FindWithTag("Player")!.Transform.Position = run.Host.Scene.AllObjects().First(o => o.ActiveInHierarchy && o.Tag == "mine").Transform.Position;
        else for (var k = 0; k < 4; k++) run.Car.colissionDetect();
        Assert.True(run.Host.RunUntil(() => run.Host.Get("ParkingHud/FailedPanel").ActiveInHierarchy, 4f));
        Assert.StartsWith(says, run.Host.Get<Text>("ParkingHud/FailedPanel/Card/Why").Value);
    }

    [Fact]
    public void StoppingWithABumperOverTheLineSaysSo()
    {
        using var run = ParkingRun.Start(1, 0, 2);
        Open(run);
        var level = ParkingLevelTable.Find(1, 0)!;
        var car = run.Host.Scene.FindWithTag("Player")!;
        var hint = run.Host.Get("ParkingHud/WrongWay");
        // The car's centre lies on the mouth line, leaving its rear half outside. Being moved by
        // hand it stands still, which is the state in which the reminder is due.
        car.Transform.Position = new Vector3(level.Bay.X, 0, level.Bay.Y - ParkingLevelTable.BaySize.Y / 2f);
        run.Host.RunFrames(10);
        Assert.False(run.Car.OutcomeStarted);
        Assert.True(hint.ActiveSelf);
        Assert.StartsWith("NOT ALL IN", run.Host.Get<Text>("ParkingHud/WrongWay/Text").Value);
        car.Transform.Position = new Vector3(level.Bay.X, 0, level.Bay.Y);
        run.Host.RunFrames(5);
        Assert.Equal(true, run.Car.Won);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>
    /// Across and along are in half bay sizes, so 1 means that the car's centre is on the edge. The
    /// wanted words are from the driver's seat, which is why the same offset gives opposite advice
    /// in a back-in bay.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, -1f, 0f, "TAIL OVER THE LINE, PULL FORWARD")]   // driven in, not far enough
    [InlineData(1, 0, 0f, 1f, 0f, "NOSE OVER THE LINE, BACK UP")]         // driven in too far
    [InlineData(1, 0, 1f, 0f, 0f, "OVER THE LINE ON YOUR RIGHT")]         // too far right
    [InlineData(1, 0, 0f, 0f, 25f, "GET THE WHOLE VEHICLE INSIDE")]       // crooked across the bay
    [InlineData(1, 2, 0f, -1f, 0f, "NOSE OVER THE LINE, BACK UP")]        // backed in, not far enough
    [InlineData(1, 2, 0f, 1f, 0f, "TAIL OVER THE LINE, PULL FORWARD")]    // backed in too far
    [InlineData(1, 2, 1f, 0f, 0f, "OVER THE LINE ON YOUR LEFT")]          // backed in, the bay's right is the driver's left
    public void StoppedOverALineTheReminderSaysWhichWayToMove(int mode, int level, float across, float along, float turn, string says)
    {
        using var run = ParkingRun.Start(mode, level, 2);
        Open(run);
        var plan = ParkingLevelTable.Find(mode, level)!;
        var car = run.Host.Scene.FindWithTag("Player")!;
        // The table gives the yaw in degrees and the quaternion needs radians. The same turn is
        // applied to the offset, so across and along hold for a bay at any angle.
        var bay = Quaternion.CreateFromAxisAngle(Vector3.UnitY, plan.BayYaw * MathF.PI / 180f);
        // Across and along the bay (along runs from the mouth to the head), by half its size.
        var offset = Vector3.Transform(new Vector3(across * ParkingLevelTable.BaySize.X / 2f, 0, along * ParkingLevelTable.BaySize.Y / 2f), bay);
        car.Transform.Position = new Vector3(plan.Bay.X, 0, plan.Bay.Y) + offset;
        // A back-in bay adds 180 degrees so that the car faces the mouth. With along = -1 it then
        // stands at the mouth with its nose sticking out, hence "NOSE OVER THE LINE, BACK UP".
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (plan.BayYaw + turn + (plan.ReverseIn ? 180f : 0f)) * MathF.PI / 180f);
        run.Host.RunFrames(10);
        Assert.False(run.Car.OutcomeStarted);
        Assert.True(run.Host.Get("ParkingHud/WrongWay").ActiveSelf);
        Assert.Equal("NOT ALL IN: " + says, run.Host.Get<Text>("ParkingHud/WrongWay/Text").Value);
    }

    [Theory]
    [InlineData(1, 2, false, false)]   // "Reverse Bay" driven into nose first
    [InlineData(1, 2, true, true)]
    [InlineData(1, 3, false, false)]   // the parallel gap of "Parallel Park"
    [InlineData(1, 3, true, true)]
    [InlineData(2, 5, true, true)]     // "Convoy Gap" between containers
    [InlineData(2, 3, false, false)]   // "Container Reverse"
    [InlineData(1, 0, false, true)]    // a plain bay takes the vehicle nose first
    public void ABackInBayTakesTheVehicleOnlyReversedIn(int mode, int level, bool reversed, bool parks)
    {
        using var run = ParkingRun.Start(mode, level, 2);
        Open(run);
        var plan = ParkingLevelTable.Find(mode, level)!;
        var banner = run.Host.Get("ParkingHud/GoalBanner");
        var wrongWay = run.Host.Get("ParkingHud/WrongWay");
        Assert.True(run.Host.RunUntil(() => banner.ActiveSelf, 0.5f), "the goal is not shown as the drive begins");
        // The verb is the first word of the banner, except for a parallel bay, where it is the
        // sixth and may carry a comma. Rewording the banner text breaks this index.
        Assert.Equal(plan.ReverseIn ? "REVERSE" : "PARK", run.Host.Get<Text>("ParkingHud/GoalBanner/Text").Value.Split(' ')[plan.ParallelBay ? 5 : 0].TrimEnd(','));
        var car = run.Host.Scene.FindWithTag("Player")!;
        Quaternion Facing(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // BayYaw is the nose-first heading, so a reversed car is turned 180 degrees from it. Its
        // position is the bay's centre in every case, leaving the heading as the only thing
        // tested.
        var yaw = plan.BayYaw + (reversed ? 180f : 0f);
        car.Transform.Position = new Vector3(plan.Bay.X, 0, plan.Bay.Y);
        car.Transform.Rotation = Facing(yaw);
        run.Host.RunFrames(10);
        // Comparing with true turns an undecided null into false, so a refused car may simply be
        // still playing.
        Assert.Equal(parks, run.Car.Won == true);
        Assert.Equal(!parks, wrongWay.ActiveSelf);
        if (parks) return;
        Assert.StartsWith("WRONG WAY", run.Host.Get<Text>("ParkingHud/WrongWay/Text").Value);
        // Standing the wrong way round is a warning, not a failure; the level goes on and can
        // still be won by turning the car.
        Assert.False(run.Car.OutcomeStarted);
        // Turned round where it stands, it is parked.
        car.Transform.Rotation = Facing(yaw + 180f);
        run.Host.RunFrames(10);
        Assert.Equal(true, run.Car.Won);
        Assert.False(wrongWay.ActiveSelf);
    }

    [Fact]
    public void RewindPlaysBackAndStopsByItselfOneUseAtATime()
    {
        using var run = ParkingRun.Start(1, 0, 0);
        Open(run);
        var rewind = run.Host.Scene.FindWithTag("Player")!.GetComponent<TimeBody>()!;
        var car = rewind.Owner;
        run.Autopilot.Engage();
        run.Host.RunSeconds(3f);
        var driven = car.Transform.Position;
        // Three seconds are 150 frames, and 140 leaves some slack for the start. The upper bound
        // keeps the recorded history from growing past its fixed length.
        Assert.InRange(rewind.pointsInTime.Count, 140, rewind.HistorySteps + 1);
        // The autopilot is released before the rewind, so that it does not drive on against the
        // playback.
        run.Autopilot.Disengage();
        run.Host.Click("ParkingHud/Controls/RewindGroup/RewindBtn");   // a tap is one use, press and release
        Assert.Equal("2", run.Host.Get<Text>("ParkingHud/Controls/RewindGroup/Count/Value").Value);
        run.Host.HoldKey(Key.Enter);
        run.Host.RunFrames(2);
        Assert.True(rewind.IsRewinding);
        Assert.True(run.Host.Get("ParkingHud/RewindOverlay").ActiveInHierarchy);
        Assert.True(run.Host.RunUntil(() => !rewind.IsRewinding, 8f), "playback did not end by itself");
        Assert.True(Vector3.Distance(car.Transform.Position, driven) > 3f);
        // The body must be handed back to the physics when playback ends, or the car could no
        // longer be driven.
        Assert.False(car.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
        run.Host.ReleaseKey(Key.Enter);
        run.Host.RunFrames(1);
        // Still 2: holding Enter through the whole playback and letting it go cost nothing beyond
        // the tap's one use.
        Assert.Equal("2", run.Host.Get<Text>("ParkingHud/Controls/RewindGroup/Count/Value").Value);
        // Spends the two uses that are left. With none remaining the rewind is refused and its
        // button is hidden.
        rewind.CheckCounter();
        rewind.CheckCounter();
        Assert.False(rewind.CanRewind);
        Assert.False(run.Host.Get("ParkingHud/Controls/RewindGroup/RewindBtn").ActiveSelf);
    }

    /// <summary>
    /// The card shows 50 x level index + 25 x hits left, and twice that is paid. For level 4 with 2
    /// left: 200 + 50 = 250 shown, 500 paid. Level index 0 earns from its hits alone, 75 for three.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, 75, 150)]
    [InlineData(2, 9, 0, 450, 900)]
    [InlineData(1, 4, 2, 250, 500)]
    public void TheRewardIsTwiceFiftyALevelAndTwentyFiveAHitLeft(int mode, int level, int left, int shown, int paid)
    {
        // Starting with 7 coins shows that the reward is added to the purse and does not replace
        // it.
        using var run = ParkingRun.Start(mode, level, 0, p => p.SetInt(PrefKeys.TotalCoins, 7));
        var levels = ParkingLevels.instance!;
        // The score reads the hits left from the label's text, so setting the label is enough and
        // no drive is needed.
        levels.CollisionScore!.Value = left.ToString();
        levels.CalculateScore();
        Assert.Equal(shown.ToString(), levels.CurrentScore!.Value);
        Assert.Equal(paid.ToString(), levels.TotalCoins!.Value);
        Assert.Equal(7 + paid, run.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        levels.HandleShowResult();
        // The first result handler adds twice the paid sum on top. For the first row: 7 + 150 +
        // 300 = 457.
        Assert.Equal(7 + paid + 2 * paid, run.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        levels.HandleShowResult2();
        // The second handler marks the level as owned by writing 3 under its "Level" key.
        Assert.Equal(3, run.Host.Prefs.GetInt("Level" + level));
    }

    /// <summary>
    /// The two rows sit on either side of the price. At 999 the notice opens and no pref changes;
    /// at 1000 the purse drops to 0, the chosen level goes from 2 to 3, the mode's unlock from 3 to
    /// 4, and the menu is loaded.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void SkipCostsAThousandCoins(int coins, bool skips)
    {
        using var run = ParkingRun.Start(1, 2, 0, p => { p.SetInt(PrefKeys.TotalCoins, coins); p.SetInt(PrefKeys.Level_1, 3); });
        Open(run);
        run.Host.Click("ParkingHud/Controls/SkipBtn");
        Assert.Equal(!skips, run.Host.Get("ParkingHud/NotEnoughCoins").ActiveInHierarchy);
        Assert.Equal(skips ? 0 : coins, run.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(skips ? 3 : 2, run.Host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.Equal(skips ? 4 : 3, run.Host.Prefs.GetInt(PrefKeys.Level_1));
        Assert.Equal(skips ? "Menu" : null, run.Host.Context.SceneLoader.TargetScene);
    }

    [Fact]
    public void PauseNearlyStopsTimeAndResumeGivesTheWheelBack()
    {
        using var run = ParkingRun.Start(1, 0, 0);
        Open(run);
        run.Host.Click("ParkingHud/Controls/SteerBtn");
        var vehicle = run.Host.Scene.FindWithTag("Player")!.GetComponent<Engine.Vehicles.VehicleController>()!;
        // Wheel mode is switched on first, because pausing turns it off and resuming must bring
        // back what was there before.
        Assert.True(vehicle.SteeringWheelMode);
        run.Host.Click("ParkingHud/Controls/PauseBtn");
        Assert.Equal(playuiController.PausedTimeScale, run.Host.TimeScale);
        Assert.False(vehicle.SteeringWheelMode);
        run.Host.Click("ParkingHud/PausePanel/Card/Resume");
        Assert.Equal(1f, run.Host.TimeScale);
        Assert.True(vehicle.SteeringWheelMode);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void TheKeyPausesTheLevelAndResumesItButNotOverTheOpeningOrANotice(Key key)
    {
        using var run = ParkingRun.Start(1, 0, 0);
        var host = run.Host;
        const string pause = "ParkingHud/PausePanel";
        host.RunSeconds(2f);
        // Two seconds in, well inside the 8 s opening. The key must be ignored here, not
        // remembered for later.
        host.PressKey(key);   // the opening is still flying in: no pause there
        Assert.False(host.Shown(pause));
        Open(run);
        host.Click("ParkingHud/Controls/SteerBtn");
        var vehicle = host.Scene.FindWithTag("Player")!.GetComponent<Engine.Vehicles.VehicleController>()!;

        host.PressKey(key);
        Assert.True(host.Shown(pause), "no pause panel");
        Assert.Equal(playuiController.PausedTimeScale, host.TimeScale);
        Assert.False(host.Shown("ParkingHud/Controls"));
        Assert.False(vehicle.SteeringWheelMode);
        // The same key closes the panel, and time scale, controls and steering wheel must all come
        // back with it.
        host.PressKey(key);
        Assert.False(host.Shown(pause));
        Assert.Equal(1f, host.TimeScale);
        Assert.True(host.Shown("ParkingHud/Controls"));
        Assert.True(vehicle.SteeringWheelMode);

        // The gamepad's Start pauses and its B resumes.
        host.Backend.GamepadConnected = true;
        // Each pad button is held for one frame and released for one. Without the release frame
        // the button would stay down and a later press would not count as new.
        host.Backend.SetGamepadButton(GamepadButton.Start, true);
        host.RunFrames(1);
        host.Backend.SetGamepadButton(GamepadButton.Start, false);
        host.RunFrames(1);
        Assert.True(host.Shown(pause));
        host.Backend.SetGamepadButton(GamepadButton.B, true);
        host.RunFrames(1);
        host.Backend.SetGamepadButton(GamepadButton.B, false);
        host.RunFrames(1);
        Assert.False(host.Shown(pause));

        // Over the not-enough-coins notice Escape closes the notice and pauses nothing.
        host.Click("ParkingHud/Controls/SkipBtn");
        Assert.True(host.Shown("ParkingHud/NotEnoughCoins"));
        host.PressKey(key);
        Assert.False(host.Shown(pause));
        // Only Escape is expected to close the notice. For P the test asks just that no pause
        // opens over it.
        if (key == Key.Escape) Assert.False(host.Shown("ParkingHud/NotEnoughCoins"));
        host.AssertNoErrors();
    }

    /// <summary>
    /// Vehicle 7 falls back to index 4, shown as car5, and -2 to index 0, car1. Level 15 of mode 2
    /// falls back to 9, its last. A mode without levels has nothing to fall back to and gets a
    /// notice instead.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1, "Vehicle 7 is not in the garage; showing vehicle 4", "car5")]
    [InlineData(-2, 15, 2, "Level 15 is not in mode 2; playing level 9", "car1")]
    [InlineData(0, 0, 3, "Mode 3 has no parking levels", "car1")]
    [InlineData(0, 0, 5, "Mode 5 has no parking levels", "car1")]
    public void OutOfRangePrefsShowTheNearestValidOneAndSayIt(int vehicle, int level, int mode, string line, string shownCar)
    {
        using var run = ParkingRun.Start(mode, level, vehicle);
        run.Host.RunFrames(5);
        Assert.Contains(line, run.Host.Log.Lines);
        Assert.True(run.Host.Scene.FindPath(shownCar.Replace("car", "PlayerCar"))!.ActiveSelf);
        // Exactly one object may carry the Player tag, since the game and these tests find the car
        // by it.
        Assert.Single(run.Host.Scene.FindAllWithTag("Player"));
        // The notice must offer a way out: its Home button leads to the menu, so a bad mode pref
        // cannot strand the player.
        if (mode >= 3)
        {
            Assert.True(run.Host.Get("ParkingHud/NoLevels").ActiveInHierarchy);
            run.Host.Click("ParkingHud/NoLevels/Card/Home");
            Assert.Equal("Menu", run.Host.Context.SceneLoader.TargetScene);
        }
        run.Host.AssertNoErrors();
    }
}
