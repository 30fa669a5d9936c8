using System.Numerics;
using Convoy.Engine.Animation;
using Convoy.Engine.Physics;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// The ways a level is lost or held up, driven in the real scene: a mine in the other lane, the
/// lake beside the road, and a base gate that stays shut for an empty truck. These runs use
/// 0.02 s frames, one physics step each, so steps can be counted.
/// </summary>
public class MissionHazardTests
{
    private const float Step = 0.02f;

    private static AutopilotRoute Route(params (float x, float z)[] points) => new()
    {
        Points = points.Select(p => new Vector3(p.x, 0, p.z)).ToList(),
        Speeds = points.Select(_ => 0f).ToList(),
    };

    [Fact]
    public void AMineInTheOtherLaneEndsTheRunInFailureTwoSecondsAfterContact()
    {
        // Level 9 starts on the west road heading north; Level1Resources mines its southbound lane.
        using var run = MissionRun.Open(9, frameTime: Step);
        var mine = run.Host.Scene.FindAllWithTag("bomb").OrderBy(m => Vector3.Distance(m.Transform.Position, run.TruckPosition)).First();
        var at = mine.Transform.Position;
        Assert.InRange(at.X, -204f, -201f); // in the other lane, ahead of the start

        run.Autopilot.Follow(Route((-197.5f, 90f), (-197.5f, at.Z - 40), (at.X, at.Z - 18), (at.X, at.Z + 30)));
        run.Autopilot.Engage();
        run.PressStart();
        Assert.True(run.RunUntil(() => run.Gameplay.FireBall!.ActiveSelf, 30f), "the truck never reached the mine");
        Assert.True(run.Host.Log.Contains("dhamaka"));
        var held = run.TruckPosition;

        run.Host.RunSeconds(1.9f);
        Assert.False(run.Failed);
        Assert.Equal(held, run.TruckPosition); // frozen where it blew up
        run.Host.RunSeconds(0.14f);
        Assert.True(run.Failed);
        Assert.Equal(Gameplay.OutcomeTimeScale, run.Host.TimeScale);
        Assert.False(run.Completed);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void DrivingIntoTheLakeFailsTheRunOnTheHundredAndSecondStepInTheWater()
    {
        // From start point 1 on the north road, straight across the field into the lake.
        using var run = MissionRun.Open(2, frameTime: Step);
        var lake = run.Host.Scene.FindAllWithTag("GameOver").Single(z => z.Name == "Lake");
        var box = lake.GetComponent<BoxCollider>()!;
        var centre = lake.Transform.Position;
        var north = centre.Z + box.Size.Z / 2;
        run.Autopilot.Follow(Route((90f, 197.5f), (95f, 185f), (centre.X, north + 25), (centre.X, north - 12)));
        run.Autopilot.Engage();
        run.PressStart();

        // The truck's nose over the shore is its collider's first step in the zone.
        var halfLength = run.Truck.GetComponent<BoxCollider>()!.Size.Z / 2;
        Assert.True(run.RunUntil(() => run.TruckPosition.Z - halfLength < north, 60f), "the truck never reached the lake");
        var steps = 1;
        while (!run.Failed && steps < 200)
        {
            run.Host.RunFrames(1);
            steps++;
        }
        Assert.InRange(steps, 101, 103);
        Assert.Equal(Gameplay.OutcomeTimeScale, run.Host.TimeScale);
        Assert.False(run.Completed);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void TheLakeZoneHoldsAllTheWaterOverTheSunkenBedAndNoDryBank()
    {
        using var run = MissionRun.Open(1, frameTime: Step);
        var terrain = run.Host.FindComponent<Convoy.Engine.Rendering.Terrain>()!;
        var lake = run.Host.Scene.FindAllWithTag("GameOver").Single(z => z.Name == "Lake");
        var (c, size) = (lake.Transform.Position, lake.GetComponent<BoxCollider>()!.Size);
        var water = run.Host.Scene.Find("LakeWater")!;
        var waterY = water.Transform.Position.Y;
        var (w, half) = (water.Transform.Position, water.Transform.LocalScale / 2);
        bool InZone(float x, float z) => MathF.Abs(x - c.X) <= size.X / 2 && MathF.Abs(z - c.Z) <= size.Z / 2;
        var drowned = new List<string>();
        var dry = new List<string>();
        // Every square metre, sampled at its middle.
        for (var x = c.X - 90.5f; x <= c.X + 90; x += 1f)
        for (var z = c.Z - 70.5f; z <= c.Z + 70; z += 1f)
        {
            var ground = terrain.GetHeight(x, z);
            var underWater = MathF.Abs(x - w.X) <= half.X && MathF.Abs(z - w.Z) <= half.Z && ground < waterY;
            // A truck is lost once the water is over its wheels, half a metre deep; the edge of the
            // zone may fall anywhere on the shore between that and a bank a third of a metre high.
            if (underWater && ground < waterY - 0.5f && !InZone(x, z)) drowned.Add($"({x},{z})");
            if (InZone(x, z) && ground > waterY + 0.3f) dry.Add($"({x},{z}) {ground:F2}");
        }
        Assert.True(drowned.Count == 0, $"{drowned.Count} points under water outside the zone, e.g. {string.Join(" ", drowned.Take(6))}");
        Assert.True(dry.Count == 0, $"{dry.Count} dry points inside the zone, e.g. {string.Join(" ", dry.Take(6))}");
    }

    [Fact]
    public void OffTheRoadTheTruckRidesOverTheHillsInSightOfItsCamera()
    {
        // The way a player left level 1 to the north: up the verge and on over the field.
        using var run = MissionRun.Open(1, frameTime: Step);
        var terrain = run.Host.FindComponent<Convoy.Engine.Rendering.Terrain>()!;
        run.PressStart();
        var camera = run.Vehicle.DrivingCamera!.Owner.Transform;
        var box = run.Truck.GetComponent<BoxCollider>()!.Size;
        var highest = 0f;
        void Check()
        {
            var p = run.TruckPosition;
            highest = MathF.Max(highest, p.Y);
            Assert.True(p.Y >= terrain.GetHeight(p.X, p.Z) - 0.01f, $"the truck at {p} is under the ground ({terrain.GetHeight(p.X, p.Z):F2})");
            // The camera is neither inside the truck's body nor under the ground.
            var local = Vector3.Transform(camera.Position - p, Quaternion.Inverse(run.Truck.Transform.Rotation));
            Assert.False(MathF.Abs(local.X) < box.X / 2 + 0.3f && MathF.Abs(local.Z) < box.Z / 2 + 0.3f && local.Y < 4.5f, $"the camera is in the truck at {local}");
            Assert.True(camera.Position.Y > terrain.GetHeight(camera.Position.X, camera.Position.Z), "the camera is under the ground");
        }
        void Drive(float seconds)
        {
            for (var t = 0f; t < seconds; t += Step) { run.Host.RunFrames(1); Check(); }
        }
        run.Host.HoldKey(Convoy.Engine.Input.Key.Up);
        Drive(4f);
        run.Host.HoldKey(Convoy.Engine.Input.Key.Left);
        Drive(1.2f);
        run.Host.ReleaseKey(Convoy.Engine.Input.Key.Left);
        Drive(7f);
        run.Host.ReleaseKey(Convoy.Engine.Input.Key.Up);
        Drive(4f);
        Assert.True(highest > 2f, $"the run never left the level ground (highest {highest:F2})");
        Assert.False(run.Over);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void ABaseGateStaysShutAndBlocksTheRoadUntilTheTruckIsLoaded()
    {
        // Level 2 starts just short of the corner with base two's spur; the empty truck turns up it.
        using var run = MissionRun.Open(2, frameTime: Step);
        var gate = run.Host.Scene.Find("Gate2")!;
        var gateLine = gate.Transform.Position.Z;
        var arc = Enumerable.Range(0, 7).Select(k =>
        {
            var a = -MathF.PI / 2 + MathF.PI / 2 * k / 6;
            return (185.5f + 17f * MathF.Cos(a), 214.5f + 17f * MathF.Sin(a));
        });
        run.Autopilot.Follow(Route(new[] { (90f, 197.5f), (170f, 197.5f) }.Concat(arc).Append((202.5f, gateLine + 40)).ToArray()));
        run.Autopilot.Engage();
        run.PressStart();
        Assert.True(run.RunUntil(() => run.TruckPosition.Z > gateLine - 30 && MathF.Abs(run.Vehicle.ForwardSpeed) < 0.05f, 60f),
            "the truck did not come to the gate");

        // Now the player floors it against the gate.
        run.Autopilot.Disengage();
        run.Vehicle.SetExternalInput(1f, 0f, 0f);
        run.Host.RunSeconds(4f);
        var nose = run.TruckPosition.Z + run.Truck.GetComponent<BoxCollider>()!.Size.Z / 2;
        Assert.True(nose < gateLine, $"the truck's nose is at {nose}, past the gate line {gateLine}");
        var animator = gate.GetComponent<Animator>()!;
        Assert.Equal("Closed", animator.CurrentState);
        Assert.False(animator.GetBool("DoorOpenAnim"));
        Assert.False(run.Over);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void TheAutopilotFlagPressesStartItselfAndDrivesTheLevelHome()
    {
        using var run = MissionRun.Open(1, autopilotFlag: true);
        Assert.True(run.Gameplay.StartPanel!.ActiveInHierarchy);
        run.Host.RunSeconds(1f);
        Assert.True(run.Gameplay.StartPanel.ActiveInHierarchy); // it gives the player a moment
        Assert.True(run.RunUntil(() => run.Over, 300f));
        Assert.True(run.Completed);
        Assert.True(run.Autopilot.Engaged);
        run.Host.AssertNoErrors();
    }
}
