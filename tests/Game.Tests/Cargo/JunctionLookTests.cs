using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// Each junction of the valley is painted for the roads that really meet there: asphalt and both
/// edge lines at the mouth of every road, open ground where no road comes in, a stop line across
/// the lane of every road that gives way; and the roads end at the junction's edge instead of
/// lying under it.
/// </summary>
public class JunctionLookTests
{
    private const float Half = 13f;      // half the junction square
    private const float EdgeLine = 4.4f; // the roads' edge lines, from the centre line

    [Fact]
    public void EveryJunctionShowsTheRoadsThatMeetThereAndNoOther()
    {
        using var run = MissionRun.Open(1);
        var scene = run.Host.Scene;
        var renderers = new List<MeshRenderer>();
        scene.CollectActive(renderers);
        var junctions = renderers.Where(r => r.Owner.Name.StartsWith("Junction", StringComparison.Ordinal)).ToList();
        var roadEnds = renderers.Where(r => r.Material?.Name == "Road" && r.Owner.Name.StartsWith("Road", StringComparison.Ordinal))
            .SelectMany(r => new[] { r.Transform.TransformPoint(new Vector3(0, 0, -0.5f)), r.Transform.TransformPoint(new Vector3(0, 0, 0.5f)) })
            .ToList();
        Assert.Equal(9, junctions.Count);
        Assert.NotEmpty(roadEnds);
        Vector3[] dirs = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

        foreach (var j in junctions)
        {
            var name = j.Owner.Name;
            var centre = j.Transform.Position;
            var texture = j.Material!.MainTexture!;
            var pixels = texture.Pixels;
            (float R, float A) Sample(Vector3 world)
            {
                // through the junction's own transform onto its picture (north at the top)
                var local = j.Transform.InverseTransformPoint(world);
                int x = Math.Clamp((int)((local.X + 0.5f) * texture.Width), 0, texture.Width - 1);
                int y = Math.Clamp((int)((0.5f - local.Z) * texture.Height), 0, texture.Height - 1);
                var i = (y * texture.Width + x) * 4;
                return (pixels[i] / 255f, pixels[i + 3] / 255f);
            }

            // no road reaches into the square (it would fight the junction's surface for the same pixels)
            foreach (var end in roadEnds)
            {
                var off = end - centre;
                Assert.False(MathF.Abs(off.X) < Half - 0.01f && MathF.Abs(off.Z) < Half - 0.01f, $"{name}: a road ends {off.Length():F1} m from its centre, under it");
            }

            var arms = dirs.Select(d => roadEnds.Any(e => Vector3.Distance(e with { Y = 0 }, (centre + d * Half) with { Y = 0 }) < 0.02f)).ToArray();
            var count = arms.Count(a => a);
            Assert.InRange(count, 3, 4);
            for (var k = 0; k < 4; k++)
            {
                var d = dirs[k];
                var right = new Vector3(-d.Z, 0, d.X); // right of a driver coming in along -d
                var mouth = centre + d * (Half - 0.4f);
                var lane = Sample(mouth + right * 2.3f);
                if (!arms[k])
                {
                    Assert.True(lane.A < 0.05f, $"{name}: asphalt drawn {d} where no road comes in (alpha {lane.A:F2})");
                    continue;
                }
                Assert.True(lane.A > 0.98f && lane.R < 0.4f, $"{name}: no asphalt at the mouth of the road {d} ({lane})");
                foreach (var side in new[] { -1f, 1f })
                    Assert.True(Sample(mouth + right * side * EdgeLine).R > 0.7f, $"{name}: the edge line of the road {d} stops at the junction");
                // a crossroads stops every road; a T stops the side road only
                var givesWay = count == 4 || !arms[(k + 2) % 4];
                var stop = Sample(centre + d * 11.25f + right * 2.3f);
                Assert.True(givesWay == stop.R > 0.7f, $"{name}: the road {d} {(givesWay ? "has no" : "has a")} stop line");
            }
        }
        run.Host.AssertNoErrors();
    }
}
