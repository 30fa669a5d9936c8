using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Vehicles;
using Convoy.Game.Parking;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Parking;

/// <summary>
/// Backing into a bay on the real scene: what the driving camera shows while the vehicle reverses
/// down the good line, and which way the keys turn it.
/// </summary>
public sealed class ReversingViewTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> BackInLevels() =>
        ParkingLevelTable.All.Where(l => l.ReverseIn).Select(l => new object[] { l.Mode, l.Level, (l.Mode * 3 + l.Level) % 5 });

    /// <summary>
    /// Where <paramref name="point"/> lands on the screen through <paramref name="camera"/>: x and
    /// y from -1 to 1 (left to right, bottom to top) when in view; null when behind the camera.
    /// </summary>
    internal static Vector2? OnScreen(Camera camera, Vector3 point, float aspect)
    {
        var t = camera.Transform;
        var d = point - t.Position;
        var z = Vector3.Dot(d, t.Forward);
        if (z < camera.NearClip) return null;
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector2(Vector3.Dot(d, t.Right) / (z * tanV * aspect), Vector3.Dot(d, t.Up) / (z * tanV));
    }

    /// <summary>
    /// Share of the frames of the last reversing stretch in which the bay (its middle or a corner)
    /// is on the screen above the pedals and the speedometer (the lowest quarter of the screen):
    /// over the whole stretch, from where the vehicle starts to back until it is parked, and over
    /// its last <paramref name="nearMetres"/> (the vehicle's middle that near the bay's).
    /// </summary>
    internal static (float whole, float near) BayInViewWhileBacking(ParkingRun run, ParkingLevelPlan level, float nearMetres, out int frames)
    {
        run.Host.Context.MakeCurrent();
        Assert.True(run.Host.RunUntil(() => run.Car.OpeningDone, 9f));
        var car = run.Host.Scene.FindWithTag("Player")!;
        var driver = car.GetComponent<VehicleController>()!;
        var camera = run.Host.Get<Camera>("DrvCam");
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, level.BayYaw * MathF.PI / 180f);
        var half = ParkingLevelTable.BaySize / 2f;
        // The bay's middle and its four corners: the player sees where it is while any is on screen.
        var marks = new[] { (0f, 0f), (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) }
            .Select(c => new Vector3(level.Bay.X, 0.1f, level.Bay.Y) + Vector3.Transform(new Vector3(c.Item1 * half.X, 0, c.Item2 * half.Y), yaw)).ToArray();
        var aspect = run.Host.Backend.ScreenWidth / (float)run.Host.Backend.ScreenHeight;
        // The last stretch, backed along: from its first point on.
        var k = level.Route.Count - 2;
        while (k > 0 && level.Route[k - 1].Reverse) k--;
        var gearChange = new Vector2(level.Route[k].X, level.Route[k].Z);
        var stretch = Vector2.Distance(gearChange, level.Bay);
        run.Autopilot.Engage();
        frames = 0;
        int seen = 0, nearFrames = 0, nearSeen = 0;
        for (var f = 0; f < 120 * 50 && !run.Car.OutcomeStarted; f++)
        {
            run.Host.RunFrames(1);
            var at = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
            if (driver.ForwardSpeed > -0.3f || Vector2.Distance(at, level.Bay) > stretch + 2f) continue;
            var inView = marks.Any(m => OnScreen(camera, m, aspect) is { } p && MathF.Abs(p.X) <= 1f && p.Y >= -0.5f && p.Y <= 1f);
            frames++;
            if (inView) seen++;
            if (Vector2.Distance(at, level.Bay) > nearMetres) continue;
            nearFrames++;
            if (inView) nearSeen++;
        }
        Assert.Equal(true, run.Car.Won);
        return (seen / (float)Math.Max(1, frames), nearSeen / (float)Math.Max(1, nearFrames));
    }

    [Theory]
    [MemberData(nameof(BackInLevels))]
    public void TheBayStaysInViewWhileTheVehicleBacksIntoIt(int mode, int index, int vehicle)
    {
        var level = ParkingLevelTable.Find(mode, index)!;
        using var run = ParkingRun.Start(mode, index, vehicle);
        var (whole, near) = BayInViewWhileBacking(run, level, 15f, out var frames);
        output.WriteLine($"mode {mode} level {index + 1} vehicle {vehicle}: bay in view {whole:P0} of {frames} reversing frames, {near:P0} of those within 15 m");
        Assert.True(frames > 50, $"only {frames} frames of backing");
        // Parallel gaps are backed into from 22 m past them, straight down the lane at first.
        Assert.True(whole >= (level.ParallelBay ? 0.6f : 0.85f), $"the bay was in view only {whole:P0} of the {frames} frames of backing into it");
        Assert.True(near >= 0.95f, $"the bay was in view only {near:P0} of the frames of the last 15 m");
    }
}
