using System.Numerics;
using Convoy.Engine.Physics;
using Convoy.Game.Cargo;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// The checkpost barrier stops the truck only while it is shut: once it has swung aside, the
/// whole paved road is open. The real truck drives through every checkpost of the twenty levels,
/// both ways, in the right lane and hugging the right edge of the asphalt.
/// </summary>
public class CheckpostDriveTests
{
    // Half the paved width of the level roads (the level builder's road is 10 m wide).
    private const float RoadHalfWidth = 5f;
    private const float Cruise = 11f;

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheTruckDrivesThroughTheOpenedCheckpostInEveryLaneThatLooksOpen(int level)
    {
        var row = ClassicLevels.Row(level)!;
        var expected = row.Checkpost || row.Bases.Contains(ClassicLevels.CheckpostTemplate);
        using var run = MissionRun.Open(level, frameTime: 1f / 50f);
        var post = run.Host.Scene.Find(ClassicLevels.CheckpostTemplate);
        Assert.Equal(expected, post is not null);
        if (post is null) return;
        run.PressStart();
        run.Host.RunFrames(2);

        var half = run.Truck.GetComponent<BoxCollider>()!.Size.X / 2f;
        // Right lane, the right edge of the asphalt, then the right wheels on the verge beside the
        // open arm, each way in turn: the first pass opens the barrier, every later one finds it open.
        float lane = 2.5f, edge = RoadHalfWidth - half - 0.15f, verge = RoadHalfWidth - half + 0.6f;
        var passes = new (float Offset, bool Northbound)[] { (lane, true), (lane, false), (edge, true), (edge, false), (verge, true), (verge, false) };
        foreach (var (offset, northbound) in passes)
        {
            var (passed, slowest, stopAt) = DriveThrough(run, post, offset, northbound);
            var where = $"level {level}, {(northbound ? "north" : "south")}bound {offset:0.00} m right of the centre line";
            Assert.True(passed, $"{where}: the truck never got past the checkpost (stuck {stopAt:0.0} m from the barrier line)");
            Assert.True(slowest > Cruise * 0.7f, $"{where}: the truck slowed to {slowest:0.0} m/s at the checkpost");
            Assert.False(run.Failed, $"{where}: the mission failed");
        }
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void ABarrierThatStaysShutStopsTheTruckAtItsArm()
    {
        using var run = MissionRun.Open(6, frameTime: 1f / 50f);
        var post = run.Host.Scene.Find(ClassicLevels.CheckpostTemplate)!;
        // The trigger that would open it is off: the arm stays across the road.
        post.FindPath("BarrierTrigger")!.GetComponent<BoxCollider>()!.Enabled = false;
        run.PressStart();
        run.Host.RunFrames(2);
        var (passed, _, stopAt) = DriveThrough(run, post, 2.5f, northbound: true, maxSeconds: 10f);
        Assert.False(passed, "the truck drove through the shut barrier");
        Assert.InRange(stopAt, -5f, -1f);
    }

    /// <summary>Drives the real truck down a line <paramref name="offset"/> metres right of the road's centre through the checkpost.</summary>
    private static (bool Passed, float Slowest, float Along) DriveThrough(MissionRun run, Engine.Core.SceneObject post, float offset, bool northbound, float maxSeconds = 20f)
    {
        var centre = post.Transform.Position;
        var ahead = Flat(post.Transform.Forward) * (northbound ? 1f : -1f);
        var right = new Vector3(ahead.Z, 0, -ahead.X);
        var lane = centre + right * offset;
        run.Vehicle.PlaceAt(lane - ahead * 60f, MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI);
        run.Host.RunFrames(2);
        var slowest = float.MaxValue;
        var along = -60f;
        var passed = run.Host.RunUntil(() =>
        {
            var p = run.TruckPosition;
            along = Vector3.Dot(p - centre, ahead);
            var side = Vector3.Dot(p - lane, right);
            if (along > -12f) slowest = Math.Min(slowest, run.Vehicle.ForwardSpeed);
            // Hold the line: aim 12 m down it.
            var aim = lane + ahead * (along + 12f) - p;
            var f = Flat(run.Truck.Transform.Forward);
            var steer = Math.Clamp(MathF.Atan2(aim.X * f.Z - aim.Z * f.X, aim.X * f.X + aim.Z * f.Z) * 2f, -1f, 1f);
            run.Vehicle.SetExternalInput(run.Vehicle.ForwardSpeed < Cruise ? 1f : 0.2f, steer, 0f);
            // Pushed off the line is blocked too: a collider beside the lane shoved the truck aside.
            if (MathF.Abs(side) > 0.6f && along > -40f) return true;
            return along > 25f;
        }, maxSeconds) && along > 25f;
        run.Vehicle.ClearExternalInput();
        return (passed, slowest, along);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
}
