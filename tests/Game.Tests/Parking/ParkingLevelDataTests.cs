/*
 * Checks the parking level table against itself and against the loaded scene. Some tests need only
 * the table: bay size, clearance along the route, and the order of difficulty. Others start a
 * parking run and compare scene objects with the table's rows, or hit volumes with the solids they
 * surround. The two broad sweeps collect their findings in a list and assert at the end, so one
 * run reports every level that is wrong.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Game.Parking;

namespace Convoy.Game.Tests.Parking;

/// <summary>The level table and the scene agree, and every level is sound: objects, poses, routes, bays, hazards.</summary>
public sealed class ParkingLevelDataTests
{
    /// <summary>
    /// Shortest distance on the ground from a point to the route, taken over each pair of
    /// neighbouring route points. The vector's Y holds the world's Z. A route with fewer than two
    /// points has no segment and gives float.MaxValue.
    /// </summary>
    private static float ToRoute(ParkingLevelPlan level, Vector2 p)
    {
        var best = float.MaxValue;
        for (var k = 0; k < level.Route.Count - 1; k++)
            best = MathF.Min(best, ParkingLevelTable.DistanceToSegment(p, new(level.Route[k].X, level.Route[k].Z), new(level.Route[k + 1].X, level.Route[k + 1].Z)));
        return best;
    }

    [Fact]
    public void EveryLevelHasItsObjectStartPoseAndRouteInTheScene()
    {
        // One run is enough for both modes, because the objects and start poses of both chapters
        // are read from the same ParkingLevels instance.
        using var run = ParkingRun.Start(1, 0, 0);
        var levels = ParkingLevels.instance!;
        var routes = run.Autopilot.Routes;
        var problems = new List<string>();
        foreach (var (mode, chapter, starts, table) in new[]
                 {
                     (1, levels.Chapter01, levels.Chapter01StartPositions, ParkingLevelTable.Modern),
                     (2, levels.Chapter02, levels.Chapter02StartPositions, ParkingLevelTable.Extreme),
                 })
        {
            if (chapter.Length != 10 || starts.Length != 10 || table.Count != 10) problems.Add($"mode {mode}: {chapter.Length} level objects, {starts.Length} start poses, {table.Count} table rows");
            // Stops at the shorter of the two scene arrays, so missing objects or poses are
            // reported above and do not end in an index error.
            for (var k = 0; k < Math.Min(10, Math.Min(chapter.Length, starts.Length)); k++)
            {
                var plan = table[k];
                var where = $"mode {mode} level {k} \"{plan.Title}\"";
                // Array position k and the row's title must both match, so swapped level objects
                // are caught too. Findings that leave nothing for the later checks to work on skip
                // to the next level.
                if (chapter[k] is not { } level || level.Name != plan.Title) { problems.Add($"{where}: level object {chapter[k]?.Name ?? "missing"}"); continue; }
                if (starts[k] is not { } start) { problems.Add($"{where}: no start pose"); continue; }
                if (Vector2.Distance(new(start.Transform.Position.X, start.Transform.Position.Z), plan.Start) > 0.01f) problems.Add($"{where}: start pose off its route");
                var yaw = start.Transform.EulerAngles.Y;
                // Wraps the difference into -180 to 180 so that headings on both sides of north
                // compare as close. A yaw of 359.8 against 0 gives 359.8 + 540 = 899.8, then 179.8
                // after the remainder, then -0.2, which passes. Adding 540 also keeps the value
                // positive, since % keeps the sign of a negative difference.
                if (MathF.Abs(((yaw - plan.StartYaw) % 360 + 540) % 360 - 180) > 0.5f) problems.Add($"{where}: start pose faces {yaw}, route {plan.StartYaw}");
                var route = routes.FirstOrDefault(r => r.Mode == mode && r.Level == k);
                if (route is null || route.Points.Count < 2) { problems.Add($"{where}: no route"); continue; }
                // Points, speeds and reverse flags are parallel lists: entry i of each belongs to
                // the same route point.
                if (route.Points.Count != route.Speeds.Count || route.Points.Count != route.Reverse.Count) problems.Add($"{where}: route lists differ in length");
                var bays = new List<ParkingBayCheck>();
                level.GetComponentsInChildren(bays);
                if (bays.Count != 1) { problems.Add($"{where}: {bays.Count} bays"); continue; }
                var bay = bays[0];
                // The spot must exist, carry the tag and start out inactive; a missing spot fails
                // the pattern and is reported the same way.
                if (bay.Spot is not { Tag: "Parking" } spot || spot.ActiveSelf) problems.Add($"{where}: the bay's spot is not an unarmed \"Parking\" trigger");
                var end = route.Points[^1];
                if (Vector2.Distance(new(end.X, end.Z), new(bay.Transform.Position.X, bay.Transform.Position.Z)) > 0.01f) problems.Add($"{where}: route ends off the bay");
                if (mode == 2 && !Children(level).Any(o => o.Tag == "mine")) problems.Add($"{where}: no mine");
                if (!Children(level).Any(o => o.Tag == "Coin")) problems.Add($"{where}: no coins");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Walks all descendants depth first, each parent before its own children, and leaves out the
    /// object itself.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject o)
    {
        foreach (var c in o.Transform.Children)
        {
            yield return c.Owner;
            foreach (var d in Children(c.Owner)) yield return d;
        }
    }

    [Fact]
    public void TheBayFitsTheLargestVehicleWithAMargin()
    {
        // Width and depth are maximised separately and may come from different vehicles, so the
        // bay is measured against a box that holds all of them.
        var largest = new Vector2(ParkingLevelTable.Vehicles.Max(v => v.Footprint.X), ParkingLevelTable.Vehicles.Max(v => v.Footprint.Y));
        Assert.True(ParkingLevelTable.BaySize.X - largest.X >= 1.5f, $"bay {ParkingLevelTable.BaySize} across, vehicle {largest}");
        Assert.True(ParkingLevelTable.BaySize.Y - largest.Y >= 2.5f, $"bay {ParkingLevelTable.BaySize} deep, vehicle {largest}");
    }

    [Fact]
    public void NothingSolidOrExplosiveStandsOnTheGoodLineAndCoinsLieOnIt()
    {
        // Half the width of the widest vehicle, the strip it covers on each side of the line.
        var half = ParkingLevelTable.Vehicles.Max(v => v.Footprint.X) / 2f;
        var problems = new List<string>();
        foreach (var level in ParkingLevelTable.All)
        foreach (var prop in level.Props)
        {
            // Half the footprint's diagonal, the farthest a corner can be from the centre. The
            // solid check needs both of its limits broken, so the smaller one decides: a 0.4 by
            // 0.4 prop is reported below half + 0.28, a 2 by 2 prop below half + 1.2.
            var reach = prop.Footprint.Length() / 2f;
            var d = ToRoute(level, prop.At);
            if (prop.Kind == PropKind.Coin && d > 0.5f) problems.Add($"{level.Title}: coin {d:0.0} m off the line");
            if (prop.Kind == PropKind.Mine && d < half + 1.5f) problems.Add($"{level.Title}: mine {d:0.0} m from the line");
            // Solid things keep the widest vehicle's half width and a hand clear of the line (the slalom cones' sides count).
            if (prop.Solid && d - MathF.Min(prop.Footprint.X, prop.Footprint.Y) / 2f < half + 0.2f && d < reach + half)
                problems.Add($"{level.Title}: {prop.Kind} at ({prop.X:0.0}, {prop.Z:0.0}) {d:0.0} m from the line");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void DifficultyRisesAndTheLongLevelsOpenTheMap()
    {
        foreach (var chapter in new[] { ParkingLevelTable.Modern, ParkingLevelTable.Extreme })
        {
            // Sums the straight pieces between neighbouring route points. The comparison below
            // leaves 80 of slack, so one of the first seven may be somewhat longer than the
            // shortest of the last three.
            float Length(ParkingLevelPlan l) => Enumerable.Range(1, l.Route.Count - 1).Sum(k => Vector2.Distance(new(l.Route[k].X, l.Route[k].Z), new(l.Route[k - 1].X, l.Route[k - 1].Z)));
            // The last three are the longest and carry a map trigger; the first is a short straight.
            Assert.True(chapter.Take(7).Max(Length) <= chapter.Skip(7).Min(Length) + 80f);
            // Skip(6) covers indexes 6 to 9, so the map trigger is required one level earlier than
            // the split by length.
            Assert.All(chapter.Skip(6), l => Assert.NotNull(l.MapTrigger));
            Assert.Null(chapter[0].MapTrigger);
            Assert.Contains(chapter, l => l.Route.Any(p => p.Reverse));
            Assert.Contains(chapter, l => l.ParallelBay);
        }
        Assert.All(ParkingLevelTable.Extreme, l => Assert.Contains(l.Props, p => p.Kind == PropKind.Mine));
    }

    [Fact]
    public void EveryObstacleIsSolidWithASlightlyLargerHitVolume()
    {
        using var run = ParkingRun.Start(2, 9, 0);
        var hits = run.Host.Scene.AllObjects().Where(o => o.GetComponent<OnPropsColission>() is not null).ToList();
        // Without this, a scene with no hit volumes would pass, as the loop would have nothing to
        // check.
        Assert.NotEmpty(hits);
        foreach (var hit in hits)
        {
            // The trigger sits on a child of the solid obstacle, so the parent's collider is the
            // one it has to surround.
            var volume = hit.GetComponent<BoxCollider>()!;
            var solid = hit.Parent!.GetComponent<BoxCollider>()!;
            Assert.True(volume.IsTrigger && !solid.IsTrigger, hit.Path);
            // Size counts both sides, so a difference of 0.2 to 1 is a margin of 0.1 to 0.5 on
            // each side when the boxes share a centre. Height is not compared.
            Assert.InRange(volume.Size.X - solid.Size.X, 0.2f, 1f);
            Assert.InRange(volume.Size.Z - solid.Size.Z, 0.2f, 1f);
            Assert.Equal("ParkingHit", hit.GetComponent<OnPropsColission>()!.RedFaded!.Name);
        }
    }
}
