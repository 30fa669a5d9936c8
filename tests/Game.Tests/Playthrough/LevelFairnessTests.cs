using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Game.Cargo;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// Rules that keep each of the twenty levels fair to a person at the wheel, checked on the real
/// scene of each level: no mine waits on the line a driver takes round a turn or just off the
/// asphalt, and the minimap holds the whole network, the level's route and both targets.
/// </summary>
public class LevelFairnessTests
{
    private const float RoadHalfWidth = 5f;
    /// <summary>No mine this near the corner where the paved edges of a turn's two roads meet.</summary>
    private const float InsideCornerClear = 15f;
    /// <summary>Off the asphalt, a mine lies at least this far past the paved edge.</summary>
    private const float VergeClear = 3f;

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoMineOnTheLineRoundATurnOrJustOffTheRoad(int level)
    {
        using var run = MissionRun.Open(level);
        var route = run.Autopilot.Routes.Single(r => r.Level == level);
        var mines = run.Host.Scene.FindAllWithTag("bomb").Select(m => Flat(m.Transform.Position)).ToList();
        Assert.NotEmpty(mines);
        var roads = MissionGuide.RoadLines(run.Host.Scene);
        Assert.NotEmpty(roads);

        var turns = 0;
        foreach (var junction in run.Host.Scene.AllObjects().Where(o => o.Name.StartsWith("Junction", StringComparison.Ordinal) && o.Name.Length <= 10))
        {
            var centre = Flat(junction.Transform.Position);
            var spot = route.Locate(new Vector3(centre.X, 0, centre.Y));
            if (spot.Off > 14f) continue; // a rounded turn passes 8-11 m from the centre
            var before = Flat(route.PointAlong(spot.Along - 4f)) - Flat(route.PointAlong(spot.Along - 24f));
            var after = Flat(route.PointAlong(spot.Along + 24f)) - Flat(route.PointAlong(spot.Along + 4f));
            if (before.Length() < 1f || after.Length() < 1f) continue;
            var (hin, hout) = (Vector2.Normalize(before), Vector2.Normalize(after));
            var cross = hin.X * hout.Y - hin.Y * hout.X;
            if (Vector2.Dot(hin, hout) > 0.7f) continue; // straight over
            turns++;
            // Right of a heading (x, z) is (z, -x); a right turn bends that way (cross < 0).
            var side = cross < 0 ? 1f : -1f;
            var inside = centre + (RightOf(hin) + RightOf(hout)) * side * RoadHalfWidth;
            foreach (var mine in mines)
                Assert.True(Vector2.Distance(mine, inside) >= InsideCornerClear,
                    $"level {level}: a mine at {mine} is {Vector2.Distance(mine, inside):0.0} m from the inside corner of the turn at {junction.Name}");
        }
        Assert.InRange(turns, 2, 6);

        foreach (var mine in mines)
        {
            var fromCentre = roads.Min(r => DistanceToSegment(mine, r.A, r.B));
            // On the asphalt (in a lane, in plain sight) or well out in the grass.
            Assert.True(fromCentre <= RoadHalfWidth || fromCentre >= RoadHalfWidth + VergeClear,
                $"level {level}: a mine at {mine} lies {fromCentre - RoadHalfWidth:0.0} m off the paved edge");
        }
        run.Host.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheMinimapHoldsEveryRoadTheRouteAndBothTargets(int level)
    {
        using var run = MissionRun.Open(level);
        run.PressStart();
        run.Host.RunFrames(2);
        var guide = run.Host.FindComponent<MissionGuide>()!;
        Assert.True(guide.MinimapShown);
        Assert.True(run.Host.Context.Ui.TryGetScreenRect(guide.Minimap!, out var map));

        var roads = MissionGuide.RoadLines(run.Host.Scene);
        Assert.Equal(roads.Count, guide.RoadCount);
        Assert.Equal(16, roads.Count); // the ring's eight sides, the cross's four arms, four spurs
        var route = run.Autopilot.Routes.Single(r => r.Level == level);
        var points = route.Points
            .Concat(roads.SelectMany(r => new[] { new Vector3(r.A.X, 0, r.A.Y), new Vector3(r.B.X, 0, r.B.Y) }))
            .Append(run.Host.Scene.FindWithTag("EndPoint")!.Transform.Position)
            .Append(guide.Target!.Value)
            .Append(run.TruckPosition);
        foreach (var p in points)
        {
            var at = guide.MapPoint(map, p);
            Assert.True(at.X >= map.X && at.X <= map.X + map.Width && at.Y >= map.Y && at.Y <= map.Y + map.Height,
                $"level {level}: {p} falls at {at}, outside the minimap {map}");
        }
        run.Host.AssertNoErrors();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
