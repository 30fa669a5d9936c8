/*
 * Measures what a steady frame costs in a scene of a thousand boxes with terrain, snow, a sprite
 * and an animated prop. After a warm-up it runs 300 frames' worth of work three ways: rendering
 * alone, the particle and animation steps alone, then whole host frames. The first two must
 * allocate no managed memory, while the third is only reported. The culled and drawn counts are
 * checked as well, so the result stands for a scene that is partly in view.
 */
using System.Diagnostics;
using System.Numerics;
using Convoy.Engine.Animation;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Xunit.Abstractions;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class RenderCostTests(ITestOutputHelper output)
{
    [Fact]
    public void ASteadyFrameWithAThousandMeshRenderersAllocatesNothing()
    {
        var shared = new Material("Props");
        ParticleEmitter snow = null!;
        Animator windmill = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene, position: new Vector3(0, 5, -20)).FarClip = 400;
            scene.CreateObject("Sun").AddComponent<Light>();
            scene.CreateObject("Lighting").AddComponent<SceneLighting>().Fog = true;
            // A 25 x 40 field of props, 20 m apart: part of it in view, part behind or past the far clip.
            for (var i = 0; i < 1000; i++)
                AddBox(scene, $"Prop{i}", new Vector3((i % 25 - 12) * 20f, 0, (i / 25 - 4) * 20f), shared);
            var terrain = scene.CreateObject("trn").AddComponent<Terrain>();
            terrain.Transform.LocalPosition = new Vector3(-250, 0, -100);
            terrain.Size = new Vector3(500, 6, 900);
            snow = scene.CreateObject("Snow").AddComponent<ParticleEmitter>();
            snow.Spread = new Vector3(40, 20, 40);
            snow.Rate = 200;
            snow.Prewarm = true;
            var marker = scene.CreateObject("Marker").AddComponent<SpriteRenderer>();
            marker.Sprite = new Sprite("Arrow", SolidTexture("Arrow"));
            marker.Transform.LocalPosition = new Vector3(0, 2, 10);
            marker.Facing = SpriteFacing.Billboard;
            windmill = scene.FindPath("Prop0")!.AddComponent<Animator>();
            windmill.States.Add(new AnimatorState
            {
                Name = "Turn", Loop = true,
                Clip = { new AnimationKey(), new AnimationKey { Time = 4, LocalEuler = new Vector3(0, 360, 0) } },
            });
        });
        var rendering = host.Context.Rendering;
        host.RunFrames(30);   // lists reach their working size

        const int frames = 300;
        // Created before the first reading, so its own allocation is not counted.
        var clock = new Stopwatch();
        // This counter covers the current thread alone; allocations on other threads would not
        // show in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (var i = 0; i < frames; i++) rendering.RenderFrame();
        clock.Stop();
        var gatherBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The engine's own per-frame steps of the effects: particle simulation and animation.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // Called directly rather than through the host, so no other system's allocations fall
            // into this reading.
            snow.OnLateUpdate();
            windmill.OnUpdate();
        }
        var stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        var wholeFrameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Written before the checks, so the figures are there even when one of them fails.
        output.WriteLine($"renderers {rendering.RendererCount}, drawn {rendering.LastDrawnCount}, culled {rendering.LastCulledCount}, particles {rendering.LastFrame.Particles.Count}");
        output.WriteLine($"draw step: {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame, {gatherBytes} bytes over {frames} frames");
        output.WriteLine($"whole frame (all systems, headless backend): {wholeFrameBytes / (double)frames:F0} bytes per frame");

        // The 1000 boxes plus the terrain, the snow and the marker.
        Assert.Equal(1003, rendering.RendererCount);
        // The rows run from z = -80 to 700 in steps of 20. With the camera at z = -20 and a far
        // clip of 400, the 16 rows from z = 400 on are out of reach, which alone makes 400 props.
        Assert.True(rendering.LastCulledCount > 300, "most of the field is out of view and should be culled");
        Assert.True(rendering.LastDrawnCount > 50);
        Assert.Equal(0, gatherBytes);
        Assert.Equal(0, stepBytes);
        host.AssertNoErrors();
    }
}
