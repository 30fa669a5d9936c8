using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// A right turn at the centre crossroads, driven by keys as a player drives it: hold Up to keep
/// the speed, hold Right, and let go the moment the road ahead looks straight through the driving
/// camera. The truck must then point down the new road within a few degrees and stay in its lane,
/// at every junction speed and with each of the three trucks. A camera that trails the turn, or
/// steering that keeps turning after the key is up, makes the player turn too far.
/// </summary>
public class JunctionSteeringTests(ITestOutputHelper output)
{
    private const float FrameTime = 1f / 60f;

    // Level 6 drives the light truck, level 1 the carrier, level 20 the heavy truck.
    public static TheoryData<int, float> Turns()
    {
        var data = new TheoryData<int, float>();
        foreach (var level in new[] { 6, 1, 20 })
            foreach (var kmh in new[] { 20f, 30f, 38f, 45f })
                data.Add(level, kmh);
        return data;
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void ATurnStopsWhereTheDriverLetsGoOfTheKey(int level, float kmh)
    {
        using var run = MissionRun.Open(level, frameTime: FrameTime);
        run.PressStart();
        run.Host.RunSeconds(0.2f);
        var host = run.Host;
        var truck = run.Vehicle;
        var camera = truck.DrivingCamera!;
        var v = kmh / 3.6f;

        // Northbound in the right lane of the south arm, 120 m before the centre crossroads.
        var start = new Vector3(2.5f, 0f, -120f);
        truck.PlaceAt(start, 0f);
        host.RunFrames(2);
        truck.PlaceAt(start, 0f);
        run.Body.Velocity = new Vector3(0f, 0f, v);
        void HoldSpeed()
        {
            if (truck.ForwardSpeed < v) host.HoldKey(Key.Up); else host.ReleaseKey(Key.Up);
        }

        // Turn in where a full-lock arc at this speed ends in the eastbound lane (2.5 m south of the centre line).
        var radius = v / (truck.YawRateAt(v) * MathF.PI / 180f);
        Assert.True(host.RunUntil(() => { HoldSpeed(); return run.TruckPosition.Z > -2.5f - radius - 2f; }, 30f), "the truck never reached the crossroads");
        host.HoldKey(Key.Right);
        Assert.True(host.RunUntil(() => { HoldSpeed(); return Heading(camera.Transform.Forward) >= 90f; }, 10f), "the view never came round to the east road");
        host.ReleaseKey(Key.Right);
        var atRelease = Heading(run.Truck.Transform.Forward);
        var released = run.TruckPosition;

        var peak = atRelease;
        var watched = 0f;
        host.RunUntil(() =>
        {
            HoldSpeed();
            peak = MathF.Max(peak, Heading(run.Truck.Transform.Forward));
            watched += FrameTime;
            return watched >= 3f;
        }, 4f);
        host.ReleaseKey(Key.Up);
        // Sideways drift off the east road's line through the point of release, to the right (south).
        var drift = released.Z - run.TruckPosition.Z;
        var overshoot = peak - 90f;
        output.WriteLine($"level {level} at {kmh} km/h: the truck pointed {atRelease - 90f:0.0}° past the road when the view showed it straight, " +
            $"{overshoot:0.0}° at most after the key was up; {drift:0.00} m off the line 3 s later");

        Assert.False(run.Failed, "the mission failed during the turn");
        Assert.InRange(overshoot, 0f, 6f);
        Assert.InRange(drift, -0.5f, 2.6f);
    }

    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
}
