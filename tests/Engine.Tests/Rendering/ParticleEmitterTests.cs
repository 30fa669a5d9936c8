/*
 * Checks the particle emitter inside a whole running host: where particles are born and drawn, how
 * the seed, a stopped clock and the pool limit act, and what disabling does. SnowyDrive builds the
 * scene for the first three tests, while the last one builds a still scene that gets its particles
 * from Burst. The tests step the host by frames or seconds, then compare the emitter's own count
 * and positions with the particles in the last rendered frame. SnowyDrive returns its host
 * undisposed, so the caller has to dispose it.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>A truck driving along +Z at 20 m/s with snow on a child 10 m above it and a chase camera.</summary>
    private static (GameHost host, SceneObject truck, ParticleEmitter snow) SnowyDrive(int seed = 3, ParticleSimulationSpace space = ParticleSimulationSpace.World, float speed = 20f)
    {
        // WithScene runs the builder before it returns, so both are set by the time they are
        // handed back.
        SceneObject truck = null!;
        ParticleEmitter snow = null!;
        var host = GameHost.WithScene(scene =>
        {
            truck = scene.CreateObject("Truck");
            truck.AddComponent<Mover>().Velocity = new Vector3(0, 0, speed);
            var cam = AddCamera(scene, "DrvCam");
            cam.Transform.SetParent(truck.Transform, keepWorld: false);
            cam.Transform.LocalPosition = new Vector3(0, 4, -10);
            var weather = scene.CreateObject("Snow", truck.Transform);
            weather.Transform.LocalPosition = new Vector3(0, 10, 0);
            snow = weather.AddComponent<ParticleEmitter>();
            snow.Spread = new Vector3(40, 20, 40);
            snow.Velocity = new Vector3(0, -3, 0);
            snow.RandomVelocity = new Vector3(0.5f, 0.5f, 0.5f);
            snow.Rate = 300;
            // With 300 births a second and 2 s of life the count levels off near 600, well under
            // the cap of 1000, so the cap plays no part here.
            snow.Lifetime = 2;
            snow.MaxParticles = 1000;
            snow.Prewarm = true;
            snow.Seed = seed;
            snow.SimulationSpace = space;
        });
        return (host, truck, snow);
    }

    [Fact]
    public void WeatherOnADrivingTruckIsAlwaysBornAroundTheTruck()
    {
        var (host, truck, snow) = SnowyDrive();
        using var _ = host;
        Assert.InRange(snow.ParticleCount, 500, 700);   // prewarmed: about rate x lifetime at once

        // 5 s at 20 m/s is 100 m and more than two lifetimes, so no prewarmed particle is left and
        // those checked were born on the move.
        host.RunSeconds(5);
        var z = truck.Transform.Position.Z;
        Assert.InRange(z, 99f, 101f);
        var positions = Enumerable.Range(0, snow.ParticleCount).Select(snow.GetParticlePosition).ToList();
        // Born within 20 m of the emitter's position of the moment, then left behind for at most
        // one lifetime (40 m of driving) and drifting at most 1 m sideways.
        Assert.All(positions, p =>
        {
            Assert.InRange(p.X, -21.1f, 21.1f);
            Assert.InRange(p.Z, z - 20 - 40 - 1.1f, z + 21.1f);
        });
        // A particle of age a trails by 20a metres, so births spread evenly over 40 m leave (40 -
        // 20a) / 40 of that age within 20 m: about half, taken over ages from 0 to 2 s. Asking for
        // a third leaves room for chance.
        var aroundNow = positions.Count(p => MathF.Abs(p.Z - z) <= 20);
        Assert.True(aroundNow > positions.Count / 3, $"{aroundNow} of {positions.Count} around the truck");
        Assert.Equal(snow.ParticleCount, host.Context.Rendering.LastFrame.Particles.Count);
    }

    [Fact]
    public void LocalSpaceParticlesAreCarriedWithTheEmitter()
    {
        var (host, truck, snow) = SnowyDrive(space: ParticleSimulationSpace.Local, speed: 0);
        using var _ = host;
        // With no births, and no deaths once the clock stops, before[i] and after[i] are the same
        // particle. The truck still stands unturned at the origin here, so world positions equal
        // positions relative to it.
        snow.Emitting = false;
        var before = Enumerable.Range(0, snow.ParticleCount).Select(snow.GetParticlePosition).ToList();
        host.Context.Time.Scale = 0;   // nothing moves on its own
        truck.Transform.Position += new Vector3(100, 0, 0);
        truck.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        host.RunFrames(1);

        // Turned right by 90 degrees about the truck: local (x, y, z) -> world (100 + z, y, -x).
        var after = host.Context.Rendering.LastFrame.Particles.Select(p => p.Position).ToList();
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++)
        {
            // For example (5, 12, 3) must end at (103, 12, -5).
            var expected = new Vector3(100 + before[i].Z, before[i].Y, -before[i].X);
            Assert.True(Vector3.Distance(expected, after[i]) < 1e-3f, $"particle {i}: {after[i]} instead of {expected}");
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAPausedGameFreezesThem()
    {
        List<ParticleDraw> Run(int seed)
        {
            var (host, _, _) = SnowyDrive(seed);
            using var _h = host;
            host.RunFrames(90);
            // Copied while the host is alive, since the lists are compared after it has been
            // disposed.
            return host.Context.Rendering.LastFrame.Particles.ToList();
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));

        var (host, truck, snow) = SnowyDrive();
        using var _ = host;
        host.RunFrames(30);
        host.Context.Time.Scale = 0;
        // One frame with the clock stopped comes first, so the baseline is itself a paused frame.
        host.RunFrames(1);
        var paused = host.Context.Rendering.LastFrame.Particles.ToList();
        host.RunFrames(20);
        Assert.Equal(paused, host.Context.Rendering.LastFrame.Particles.ToList());
    }

    [Fact]
    public void ThePoolCapsTheCountAndADisabledEmitterShowsNothing()
    {
        ParticleEmitter sparks = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene);
            var obj = scene.CreateObject("Sparks");
            obj.Transform.LocalPosition = new Vector3(0, 0, 10);
            sparks = obj.AddComponent<ParticleEmitter>();
            // Without a steady rate Burst is the only source, which makes the counts below exact.
            sparks.Rate = 0;
            sparks.MaxParticles = 50;
            sparks.Acceleration = new Vector3(0, -9.8f, 0);
            sparks.Shape = 1;
        });
        sparks.Burst(80);
        Assert.Equal(50, sparks.ParticleCount);
        host.RunFrames(1);
        Assert.Equal(50, host.Context.Rendering.LastFrame.Particles.Count);
        Assert.All(host.Context.Rendering.LastFrame.Particles, p => Assert.Equal(1, p.Shape));

        host.RunSeconds(2.1f);   // one lifetime: they all die
        Assert.Equal(0, sparks.ParticleCount);

        // The pool is empty by now, so without new particles the checks on the disabled emitter
        // would pass on their own.
        sparks.Burst(10);
        sparks.Enabled = false;
        host.RunFrames(1);
        Assert.Empty(host.Context.Rendering.LastFrame.Particles);
        Assert.Equal(0, sparks.ParticleCount);
    }
}
