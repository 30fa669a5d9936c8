/*
 * Holds the engine to fixed limits: time and allocation per frame with 1000 running behaviours,
 * and the time to create and destroy 1000 copies of a template. Each test builds a host, does its
 * work under a stopwatch, writes the figures to the test output and only then asserts, so the
 * numbers can be read when a limit is missed. The order of the statements matters, because
 * whatever stands between two readings is counted.
 */
using System.Diagnostics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Xunit.Abstractions;

namespace Convoy.Engine.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps them from
/// competing for the processor during a measurement.
/// </summary>
[Collection(Timed.Name)]
public class FrameCostTests(ITestOutputHelper output)
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle += Time.DeltaTime;
        protected internal override void OnLateUpdate() => Angle *= 0.999f;
    }

    [Fact]
    public void ASteadyFrameOfAThousandBehavioursIsCheapAndAllocatesNothing()
    {
        using var host = GameHost.WithScene(scene =>
        {
            for (var i = 0; i < 1000; i++) scene.CreateObject($"o{i}").AddComponent<Spinner>();
        });
        host.RunFrames(120); // warm up: JIT, first physics steps, list growth

        // The cost is the fastest of five runs of 120 frames: on a machine busy with other work
        // the thread is pre-empted now and then, which says nothing about the engine.
        const int batches = 5, batchFrames = 120, frames = batches * batchFrames;
        var watch = new Stopwatch();
        var fastest = double.MaxValue;
        // Read after the stopwatch is made, so that object is not counted. The counter covers this
        // thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < batches; b++)
        {
            watch.Restart();
            host.RunFrames(batchFrames);
            watch.Stop();
            fastest = Math.Min(fastest, watch.Elapsed.TotalMilliseconds / batchFrames);
        }
        // Taken before the report line is formatted, since building that string allocates. The
        // difference spans all 600 frames, not just the fastest batch.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var perFrameMs = fastest;
        output.WriteLine($"1000 behaviours: {perFrameMs:F3} ms per frame (fastest of {batches} runs), {allocated} bytes allocated over {frames} frames");

        Assert.Equal(0, allocated);
        Assert.True(perFrameMs < 1.0, $"engine cost {perFrameMs:F3} ms per frame");
        Assert.True(host.FindComponent<Spinner>()!.Angle > 0);
    }

    [Fact]
    public void CreatingAndDestroyingAThousandObjectsFromATemplateRunsTheirStepsAndLeavesNothingBehind()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-cost-").FullName;
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["Yard"] }""");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        File.WriteAllText(Path.Combine(dir, "scenes", "Yard.json"), """{ "objects": [{ "name": "Ground" }] }""");
        File.WriteAllText(Path.Combine(dir, "templates", "Crate.json"), """
            { "root": { "name": "Crate", "components": [
                { "type": "MeshRenderer", "fields": { "Mesh": "Box" } },
                { "type": "BoxCollider", "fields": { "Size": [1, 1, 1] } } ],
              "children": [{ "name": "Lid", "position": [0, 0.6, 0], "components": [{ "type": "MeshRenderer", "fields": { "Mesh": "Plane" } }] }] } }
            """);
        var data = Convoy.Engine.Data.DataFolder.Open(dir);
        const string template = "Crate";
        using var host = GameHost.ForScenes(data, templates: data).Load("Yard");
        // Counted before any copy is made. Each copy is created with a null parent and becomes a
        // root, so the final count shows whether all 1000 have gone.
        var roots = host.Scene.Roots.Count;
        var watch = Stopwatch.StartNew();
        var made = new List<SceneObject>();
        for (var i = 0; i < 1000; i++) made.Add(host.Context.Templates.Instantiate(host.Scene, template, null));
        var createMs = watch.Elapsed.TotalMilliseconds;
        foreach (var o in made) host.Scene.Destroy(o);
        // Destroy only marks an object; the removal comes at the end of a frame, so one frame must
        // run before the roots are counted.
        host.RunFrames(1);
        var totalMs = watch.Elapsed.TotalMilliseconds;
        output.WriteLine($"1000 copies of \"{template}\": created in {createMs:F1} ms, created and destroyed in {totalMs:F1} ms");
        Assert.Equal(roots, host.Scene.Roots.Count);
        // The limit works out at 5 ms per copy, for creating and destroying it together.
        Assert.True(totalMs < 5000);
        Directory.Delete(dir, recursive: true);
    }
}
