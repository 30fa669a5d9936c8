/*
 * Drives a truck into trigger zones of a running mission and checks what each contact does, and on
 * which physics step or after how many seconds. Every test calls Begin to park the truck at the
 * origin, places named zones there or at Away, moves the truck between the two points and advances
 * time with Frames or Seconds. The zone's name selects the behaviour. Steps spent inside loading
 * zones go into one running count that survives leaving a zone and finishing a loading, and
 * game-over zones add to it too, so the frame numbers in a test depend on the zones visited
 * before.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Game.Cargo;

namespace Convoy.Game.Tests.Cargo;

/// <summary>What the truck's trigger contacts do: loading zones, soldiers, cargo, gates, turn hints, mines, game-over zones.</summary>
public class MissionTriggerTests
{
    /// <summary>
    /// Far enough from the origin that a zone at one point does not touch a truck at the other, so
    /// MoveTruck alone enters and leaves zones.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 60);

    /// <summary>Starts a level with the truck brought back to the origin, heading north, whatever its start point.</summary>
    private static MissionFixture Begin(int level, CodeTemplates? templates = null, Action<Engine.Services.Prefs>? setup = null, Action<Scene>? extra = null)
    {
        var m = MissionFixture.Start(level, setup, templates, extra);
        m.MoveTruck(Vector3.Zero);
        m.Truck.Transform.Rotation = Quaternion.Identity;
        // One step runs after the jump, so the new pose has been simulated before a test adds its
        // zones.
        m.Frames(1);
        return m;
    }

    /// <summary>
    /// True only while all three conditions hold, so a false result does not tell which one
    /// changed; the boarding test therefore checks the driver camera on its own as well.
    /// </summary>
    private static bool Loading(MissionFixture m) => m.StopPanel.ActiveSelf && m.TruckCam.ActiveSelf && !m.DrvCam.ActiveSelf;

    /// <summary>
    /// The zone is placed while the truck is away, so counting starts with the move back. After 26
    /// steps nothing may have changed; step 27 must show the load, switch the vehicle off and
    /// freeze the body's position together.
    /// </summary>
    [Fact]
    public void ALoadingZoneLoadsOnTheTwentySeventhPhysicsStepInside()
    {
        using var m = Begin(3);
        m.MoveTruck(Away);
        m.Frames(1);
        m.Zone("ParkingBase1", Vector3.Zero);
        m.MoveTruck(Vector3.Zero);

        m.Frames(26);
        Assert.False(Loading(m));
        Assert.False(m.Cargo[0].ActiveSelf);
        Assert.True(m.Vehicle.Enabled);

        m.Frames(1);
        Assert.True(Loading(m));
        Assert.True(m.Cargo[0].ActiveSelf);
        Assert.False(m.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezePosition, m.Body.Constraints);
        m.Frames(1);
        Assert.Null(m.Host.Find("ParkingBase1 zone"));
    }

    /// <summary>
    /// Steps outside neither add to the count nor reset it: 20 inside, 30 outside and 6 inside make
    /// 26, so the seventh step after the return is the 27th and loads.
    /// </summary>
    [Fact]
    public void LeavingAZoneEarlyAndComingBackContinuesTheCount()
    {
        using var m = Begin(1, MissionFixture.WithSquads());
        m.MoveTruck(Away);
        m.Frames(1);
        m.Zone("ParkingBase2", Vector3.Zero);

        m.MoveTruck(Vector3.Zero);
        m.Frames(20);
        m.MoveTruck(Away);
        m.Frames(30);
        Assert.False(Loading(m));

        m.MoveTruck(Vector3.Zero);
        m.Frames(6);
        Assert.False(Loading(m));
        m.Frames(1);
        Assert.True(Loading(m));
        // The squad template takes its number from the zone: ParkingBase2 creates SoldiersBase2.
        Assert.Equal("SoldiersBase2", m.Templates.Created[^1]);
    }

    /// <summary>
    /// The count is not reset by a loading, so once 27 has been reached a single step in another
    /// zone is enough.
    /// </summary>
    [Fact]
    public void AfterAFirstLoadingASecondZoneLoadsOnItsFirstStep()
    {
        using var m = Begin(9);
        m.Zone("ParkingBase1", Vector3.Zero);
        m.Frames(27);
        Assert.True(m.Cargo[1].ActiveSelf);
        m.Seconds(3.1f);
        Assert.False(Loading(m));

        // Hidden by hand, so the check below can pass only if the second zone shows the load
        // again.
        m.Cargo[1].SetActive(false);
        m.Zone("ParkingBase4", Away);
        m.MoveTruck(Away);
        m.Frames(1);
        Assert.True(Loading(m));
        Assert.True(m.Cargo[1].ActiveSelf);
    }

    /// <summary>
    /// Unlike a cargo load, which is released by time, a squad holds the truck until the fourth
    /// seat fills. The seats fill in index order as the soldiers reach the truck.
    /// </summary>
    [Fact]
    public void FourSoldiersWalkUpAndBoardAndTheFourthReleasesTheTruck()
    {
        using var m = Begin(1, MissionFixture.WithSquads());
        m.Zone("ParkingBase1", Vector3.Zero);
        m.Frames(27);
        Assert.True(Loading(m));
        Assert.Equal("SoldiersBase1", m.Templates.Created[^1]);
        Assert.Equal(4, m.Scene.FindAllWithTag("Soldier").Count);

        // The nearest walks 6 m at 3.5 m/s; the last stands 4.5 m further back.
        m.Seconds(1.5f);
        // At 3.5 m/s the first 6 m take about 1.7 s, so nobody has boarded after 1.5 s and the
        // first seat must fill within the next second. The last soldier has 10.5 m to walk, about
        // 3 s.
        Assert.DoesNotContain("Soldier", m.Host.Log.Lines);
        Assert.True(m.Host.RunUntil(() => m.Seats[0].ActiveSelf, 1f));
        Assert.True(Loading(m));
        Assert.True(m.Host.RunUntil(() => m.Seats[2].ActiveSelf, 3f));
        Assert.False(m.Seats[3].ActiveSelf);
        Assert.True(Loading(m));
        Assert.False(m.Vehicle.Enabled);

        Assert.True(m.Host.RunUntil(() => m.Seats[3].ActiveSelf, 2f));
        Assert.Equal(4, m.Host.Log.Count("Soldier"));
        Assert.Empty(m.Scene.FindAllWithTag("Soldier"));
        Assert.False(Loading(m));
        Assert.True(m.DrvCam.ActiveSelf);
        Assert.True(m.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.None, m.Body.Constraints);
        m.Host.AssertNoErrors();
    }

    /// <summary>
    /// Zones named "Soldier" placed right on the truck act as arrivals without any walking. All
    /// five contacts are logged; the first four use up the seats, and the fifth must pass without
    /// an error.
    /// </summary>
    [Fact]
    public void AFifthSoldierHasNoSeatAndChangesNothing()
    {
        using var m = Begin(1);
        for (var k = 0; k < 5; k++)
        {
            m.Zone("Soldier", Vector3.Zero, 1f);
            m.Frames(2);
        }
        Assert.Equal(5, m.Host.Log.Count("Soldier"));
        Assert.All(m.Seats, s => Assert.True(s.ActiveSelf));
        m.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    public void ACargoLevelShowsItsLoadAndDrivesOnThreeSecondsLater(int level, int load)
    {
        using var m = Begin(level);
        m.Zone("ParkingBase3", Vector3.Zero);
        m.Frames(27);
        Assert.True(Loading(m));
        // Compares the whole row, so a wrong extra load fails too: level 19 with load 1 expects
        // false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(k => k == load), m.Cargo.Select(c => c.ActiveSelf));

        // 2.9 s and then 0.2 s more bracket the three-second hold from both sides.
        m.Seconds(2.9f);
        Assert.True(Loading(m));
        m.Seconds(0.2f);
        Assert.False(Loading(m));
        Assert.True(m.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.None, m.Body.Constraints);
    }

    [Fact]
    public void WithNoMissionFlagAZoneOnlyCounts()
    {
        // The flags are static and are cleared after Begin, so they override what starting the
        // level left in them. The 60 steps below are more than twice the 27 a loading needs, yet
        // the zone must survive and the truck stay drivable.
        using var m = Begin(0);
        (Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool) = (false, false, false, false);
        var zone = m.Zone("ParkingBase1", Vector3.Zero);
        m.Frames(60);
        Assert.False(Loading(m));
        Assert.False(zone.IsDestroyed);
        Assert.True(m.Vehicle.Enabled);
    }

    /// <summary>
    /// Opening depends on the truck being loaded, closing does not: the first visit is made empty
    /// and must still log "Exit" and set the close flag. Door3 belongs to Gates[2], as the gate
    /// list counts from zero.
    /// </summary>
    [Fact]
    public void GatesStayShutUntilTheTruckIsLoadedButLeavingAlwaysCloses()
    {
        using var m = Begin(5);
        var gate = m.Zone("Door3", Away);
        m.MoveTruck(Away);
        m.Frames(2);
        Assert.False(m.Gates[2].GetBool("DoorOpenAnim"));
        m.MoveTruck(Vector3.Zero);
        m.Frames(2);
        Assert.Contains("Exit", m.Host.Log.Lines);
        Assert.True(m.Gates[2].GetBool("DoorCloseAnim"));

        // Loaded: the approach opens the gate and leaving it closes it again.
        m.Zone("ParkingBase2", Vector3.Zero);
        m.Frames(27);
        m.Seconds(3.1f);
        m.MoveTruck(Away);
        m.Frames(2);
        Assert.True(m.Gates[2].GetBool("DoorOpenAnim"));
        Assert.False(m.Gates[2].GetBool("DoorCloseAnim"));
        // The other three gates must not react to Door3.
        Assert.All(new[] { m.Gates[0], m.Gates[1], m.Gates[3] }, g => Assert.False(g.GetBool("DoorOpenAnim")));
        m.MoveTruck(Vector3.Zero);
        m.Frames(2);
        Assert.False(m.Gates[2].GetBool("DoorOpenAnim"));
        Assert.True(m.Gates[2].GetBool("DoorCloseAnim"));
        Assert.Equal(2, m.Host.Log.Count("Exit"));
        Assert.False(gate.IsDestroyed);
    }

    /// <summary>
    /// Renaming the object makes a search for Gate4 come up empty, while the fixture's own
    /// reference in Gates[3] still works for the check. The truck is loaded first, because an empty
    /// one would not open a gate anyway.
    /// </summary>
    [Fact]
    public void AGateTriggerWithoutItsGateDoesNothing()
    {
        using var m = Begin(5, extra: s => s.FindPath("Gate4")!.Name = "Gate4 (broken)");
        m.Zone("ParkingBase2", Vector3.Zero);
        m.Frames(27);
        m.Seconds(3.1f);
        m.Zone("Door4", Away);
        m.MoveTruck(Away);
        m.Frames(2);
        m.MoveTruck(Vector3.Zero);
        m.Frames(2);
        Assert.False(m.Gates[3].GetBool("DoorOpenAnim"));
        m.Host.AssertNoErrors();
    }

    [Fact]
    public void TwoTurnTriggersOneSecondApartEachHideTheHintTwoSecondsLater()
    {
        using var m = Begin(1);
        m.MoveTruck(Away);
        m.Frames(1);
        var first = m.Zone("TurnCollider", Vector3.Zero, 4f);
        m.MoveTruck(Vector3.Zero);
        m.Frames(1);
        Assert.True(m.TurnText.ActiveSelf);
        m.Frames(1);
        Assert.True(first.IsDestroyed);

        // Two steps are taken off for the frame already run since the first contact and the one
        // that makes the second, which puts the contacts exactly 1 s apart.
        m.Seconds(1f - 2 * MissionFixture.Step);
        m.Zone("TurnCollider", Away, 4f);
        m.MoveTruck(Away);
        m.Frames(1);
        Assert.True(m.TurnText.ActiveSelf);

        // 2 s after the first the hint goes, though the second hint's wait still runs...
        m.Seconds(1f);
        Assert.False(m.TurnText.ActiveSelf);
        // ...and that one hides it again 2 s after the second.
        m.TurnText.SetActive(true);
        // Stops one step short of 2 s after the second contact, so the hint switched on by hand
        // must still show; the next two steps carry the wait past its end.
        m.Seconds(1f - MissionFixture.Step);
        Assert.True(m.TurnText.ActiveSelf);
        m.Frames(2);
        Assert.False(m.TurnText.ActiveSelf);
    }

    /// <summary>
    /// The fireball and the freeze come on the contact step, the failure only after a 2 s wait. The
    /// two waits below add up to 2 s less one step, so the single frame after them is the one that
    /// must fail the mission.
    /// </summary>
    [Fact]
    public void AMineBlowsTheTruckUpAndFailsTheMissionTwoSecondsAfterContact()
    {
        using var m = Begin(2, setup: p => p.SetInt(State.PrefKeys.Sound, 0));
        m.Host.Click(MissionFixture.StartButton);
        m.MoveTruck(Away);
        m.Frames(1);
        m.Zone("bomb", Vector3.Zero, 3f);
        m.MoveTruck(Vector3.Zero);
        m.Frames(1);
        Assert.Contains("dhamaka", m.Host.Log.Lines);
        Assert.True(m.FireBall.ActiveSelf);
        Assert.False(m.Vehicle.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezePosition, m.Body.Constraints);

        // The held truck goes nowhere, even with the throttle down.
        var at = m.Truck.Transform.Position;
        m.Host.HoldKey(Engine.Input.Key.Up);
        m.Seconds(1f);
        m.Host.ReleaseKey(Engine.Input.Key.Up);
        Assert.Equal(at, m.Truck.Transform.Position);

        m.Seconds(1f - MissionFixture.Step);
        Assert.False(m.LevelFail.ActiveSelf);
        Assert.Equal(1f, m.Host.TimeScale);
        m.Frames(1);
        Assert.True(m.LevelFail.ActiveSelf);
        Assert.Equal(Gameplay.OutcomeTimeScale, m.Host.TimeScale);
        Assert.Equal(0f, m.Host.Context.Audio.ListenerVolume);
    }

    /// <summary>
    /// No loading zone is visited here, so the game-over zone alone has to supply all 102 steps:
    /// 101 must not fail the mission, one more must.
    /// </summary>
    [Fact]
    public void AGameOverZoneFailsOnTheHundredAndSecondStepCountedWithTheLoadingSteps()
    {
        using var m = Begin(14);
        m.StartMission();
        m.MoveTruck(Away);
        m.Frames(1);
        var danger = m.Zone("GameOver", Away);
        m.MoveTruck(Away);
        m.Frames(101);
        Assert.False(m.LevelFail.ActiveSelf);
        m.Frames(1);
        Assert.True(m.LevelFail.ActiveSelf);
        Assert.Equal(Gameplay.OutcomeTimeScale, m.Host.TimeScale);
        Assert.Equal(0f, m.Host.Context.Audio.ListenerVolume);
        // It switches itself off, yet its contacts and sequences go on...
        Assert.False(m.Gameplay.Enabled);
        Assert.False(danger.IsDestroyed);

        // ...so, out of the zone (each step inside fails again) and back at full speed, the clock
        // still counts and the end point still completes and pays.
        m.MoveTruck(Vector3.Zero);
        m.Frames(1);
        // Failing slowed the time scale; it is put back by hand so that the 1.5 s below are enough
        // for the whole-second clock to drop.
        m.Host.Context.Time.Scale = 1f;
        var shown = int.Parse(m.TimeText.Value);
        m.Seconds(1.5f);
        var left = int.Parse(m.TimeText.Value);
        Assert.True(left < shown, $"the clock stopped at {shown}");
        m.Zone("EndPoint", Vector3.Zero, 4f);
        m.Frames(1);
        Assert.True(m.LevelComplete.ActiveSelf);
        // The payout is the seconds left plus the bonus, and the stored total must equal it
        // exactly, so the failure itself must have paid nothing.
        Assert.Equal(left + Gameplay.CompletionBonus, m.Host.Prefs.GetInt(State.PrefKeys.TotalCoins));
        Assert.Equal((left + Gameplay.CompletionBonus).ToString(), m.ScoreText.Value);
    }

    /// <summary>
    /// The 27 loading steps are already counted on entering the game-over zone, so 74 more make 101
    /// and the 75th reaches the limit of 102.
    /// </summary>
    [Fact]
    public void StepsInALoadingZoneCountTowardsTheGameOverDwell()
    {
        using var m = Begin(15);
        m.Zone("ParkingBase4", Vector3.Zero);
        m.Frames(27);
        m.Seconds(3.1f);
        Assert.False(Loading(m));

        m.Zone("GameOver", Away);
        m.MoveTruck(Away);
        m.Frames(101 - 27);
        Assert.False(m.LevelFail.ActiveSelf);
        m.Frames(1);
        Assert.True(m.LevelFail.ActiveSelf);
    }

    /// <summary>
    /// The start button is never clicked: the hint must appear while the start panel is still up.
    /// </summary>
    [Fact]
    public void TriggersWorkBeforeTheStartButton()
    {
        using var m = Begin(13);
        m.MoveTruck(Away);
        m.Frames(1);
        m.Zone("TurnCollider", Vector3.Zero);
        m.MoveTruck(Vector3.Zero);
        m.Frames(1);
        Assert.True(m.StartPanel.ActiveSelf);
        Assert.True(m.TurnText.ActiveSelf);
    }
}
