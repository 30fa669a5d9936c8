using System.Numerics;
using Convoy.Engine.Input;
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

    /// <summary>On the screen and above the pedals and the speedometer (the lowest quarter).</summary>
    private static bool Visible(Vector2 p) => MathF.Abs(p.X) <= 1f && p.Y >= -0.5f && p.Y <= 1f;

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
            var inView = marks.Any(m => OnScreen(camera, m, aspect) is { } p && Visible(p));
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

    /// <summary>
    /// A player who backs in by eye: from where the level's route changes gear, backs at a walk,
    /// straight until the tail is about a turning circle from the bay's middle line (drawn on out
    /// past its mouth), then steers only by the screen, holding Left or Right while the point
    /// aimed at shows left or right of the vehicle's tail. The point lies on that line a few
    /// metres further back than the tail, so the vehicle lines up with the bay as it goes in; the
    /// player brakes once it has gone in far enough.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 3, 4)]
    [InlineData(2, 9, 1)]
    public void APlayerSteeringByTheScreenBacksIntoTheBay(int mode, int index, int vehicle)
    {
        var level = ParkingLevelTable.Find(mode, index)!;
        using var run = ParkingRun.Start(mode, index, vehicle);
        var host = run.Host;
        Assert.True(host.RunUntil(() => run.Car.OpeningDone, 9f));
        var car = host.Scene.FindWithTag("Player")!;
        var driver = car.GetComponent<VehicleController>()!;
        var camera = host.Get<Camera>("DrvCam");
        var aspect = host.Backend.ScreenWidth / (float)host.Backend.ScreenHeight;
        var k = level.Route.Count - 2;
        while (k > 0 && level.Route[k - 1].Reverse) k--;
        var from = level.Route[k];
        var before = level.Route[k - 1];
        driver.PlaceAt(new Vector3(from.X, 0, from.Z), MathF.Atan2(from.X - before.X, from.Z - before.Z) * 180f / MathF.PI);
        var axis = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, level.BayYaw * MathF.PI / 180f));
        var middle = new Vector3(level.Bay.X, 0, level.Bay.Y);
        var half = car.GetComponent<Engine.Physics.BoxCollider>()!.Size.Z / 2f;
        var held = (Key?)null;
        void Hold(Key? key)
        {
            if (held == key) return;
            if (held is { } up) host.ReleaseKey(up);
            if (key is { } down) host.HoldKey(down);
            held = key;
        }
        var braking = false;
        for (var f = 0; f < 40 * 50 && !run.Car.OutcomeStarted; f++)
        {
            host.RunFrames(1);
            var tail = car.Transform.Position - car.Transform.Forward * half;
            // In far enough (the middle nearly at the bay's, the brake takes it the rest): off the gas, brake.
            if (!braking && Vector3.Dot(car.Transform.Position - middle, axis) > -1f)
            {
                braking = true;
                host.ReleaseKey(Key.Down);
                host.HoldKey(Key.Space);
            }
            // Backing at a walk: Down held while slower than 1.5 m/s, let go above it.
            if (!braking && -driver.ForwardSpeed < 1.5f) host.HoldKey(Key.Down);
            else host.ReleaseKey(Key.Down);
            // Straight back until the tail is a turning circle from the bay's line, then round onto it.
            var off = tail - middle - axis * Vector3.Dot(tail - middle, axis);
            if (off.Length() > 6f) { Hold(null); continue; }
            var aim = middle + axis * MathF.Min(Vector3.Dot(tail - middle, axis) + 4f, ParkingLevelTable.BaySize.Y / 2f);
            var onScreen = OnScreen(camera, aim, aspect);
            var tailOnScreen = OnScreen(camera, tail, aspect);
            // What the player cannot see (off the screen, or under the pedals) does not steer them.
            if (braking || onScreen is not { } a || tailOnScreen is not { } t || !Visible(a)) { Hold(null); continue; }
            var gap = (a.X - t.X) * aspect;
            // A person looks and decides about five times a second, not every frame.
            if (f % 10 == 0) Hold(gap > 0.004f ? Key.Right : gap < -0.004f ? Key.Left : null);
        }
        Assert.True(run.Car.Won == true, $"not parked: stopped at {car.Transform.Position}, {run.Car.colision} hits left, bay at {middle}");
        Assert.Equal(3, run.Car.colision);
    }

    /// <summary>
    /// The keys swing the camera: backing up lifts it over the tail, a creep forward to
    /// straighten up keeps it there, driving off brings it down behind the vehicle again.
    /// </summary>
    [Theory]
    [InlineData(2)]   // Military Truck
    [InlineData(4)]   // Rocket Carrier, the longest
    public void BackingLiftsTheCameraAndDrivingOffBringsItBack(int vehicle)
    {
        using var run = ParkingRun.Start(1, 0, vehicle);
        var host = run.Host;
        Assert.True(host.RunUntil(() => run.Car.OpeningDone, 9f));
        var car = host.Scene.FindWithTag("Player")!;
        var driver = car.GetComponent<VehicleController>()!;
        var camera = host.Get<Camera>("DrvCam");
        float Height() => camera.Transform.Position.Y - car.Transform.Position.Y;
        void Drive(Key key, float seconds)
        {
            host.HoldKey(key);
            host.RunSeconds(seconds);
            host.ReleaseKey(key);
        }
        // The fly-in hands over to the driving camera.
        Assert.True(host.RunUntil(() => camera.Enabled && !host.Get("Intro").ActiveSelf, 10f));
        host.RunSeconds(1f);
        var chase = Height();
        Assert.InRange(chase, driver.CameraOffset.Y - 0.5f, driver.CameraOffset.Y + 0.5f);

        Drive(Key.Down, 2f);
        Assert.Equal(1f, driver.ReverseViewAmount);
        host.RunSeconds(1f);
        Assert.True(Height() > driver.ReverseCameraOffset.Y - 0.5f, $"backing, the camera is only {Height():F1} m up");
        // Looking down behind the tail: the point under the camera's aim lies behind the vehicle.
        Assert.True(Vector3.Dot(camera.Transform.Forward, car.Transform.Forward) > 0f, "the view must still face the way the nose points");
        Assert.True(Vector3.Dot(camera.Transform.Position - car.Transform.Position, car.Transform.Forward) < -5f);
        // The whole vehicle shows, nose and all, below the level and hits cards along the top.
        var box = car.GetComponent<Engine.Physics.BoxCollider>()!;
        var nose = car.Transform.Position + car.Transform.Forward * (box.Size.Z / 2f) + Vector3.UnitY * box.Size.Y;
        var aspect = host.Backend.ScreenWidth / (float)host.Backend.ScreenHeight;
        Assert.True(OnScreen(camera, nose, aspect) is { Y: < 0.7f }, $"the nose is at {OnScreen(camera, nose, aspect)} on the screen, under the top cards");

        Drive(Key.Space, 1f);
        Drive(Key.Up, 0.2f);
        host.RunSeconds(0.1f);
        Assert.InRange(driver.ForwardSpeed, 0.05f, driver.ReverseViewLeaveSpeed);
        Assert.Equal(1f, driver.ReverseViewAmount);

        Drive(Key.Up, 2f);
        host.RunSeconds(1f);
        Assert.Equal(0f, driver.ReverseViewAmount);
        Assert.InRange(Height(), chase - 0.5f, chase + 0.5f);
    }
}
