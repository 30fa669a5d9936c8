/*
 * Checks the "scatter" block of a scene object, which places copies of a template under that
 * object at listed points and at drawn spots in an area. The layout tests go through Load, which
 * puts the Pine template and one scene into the fixture and starts a host; Copies and Layout then
 * read the placed children back in order. The error tests start no host and compare the fixture's
 * error text with the JSON path it must name. xUnit builds a new instance for each test case, so
 * no two cases share a fixture.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Data;

public class ScatterTests : IDisposable
{
    private readonly DataFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The uneven scale [1, 2, 1] lets a test tell multiplying from replacing: a copy scaled by 1.5
    /// must read (1.5, 3, 1.5). Crown gives the overrides a child to reach by path.
    /// </summary>
    private const string Pine = """
        { "name": "pine", "scale": [1, 2, 1], "components": [{ "type": "Holder", "fields": { "Count": 1 } }],
          "children": [{ "name": "Crown", "position": [0, 3, 0], "components": [{ "type": "Holder" }] }] }
        """;

    /// <summary>
    /// In this $$ literal single braces are plain JSON and only doubled ones are filled in. Forest
    /// stands at x = 100 so that local and world positions differ, and it has a written child,
    /// Sign, to show where copies go among existing children.
    /// </summary>
    private static string Forest(int seed, string extra = "") => $$"""
        [
          { "id": "sun", "name": "Sun" },
          { "name": "Forest", "position": [100, 0, 0], "children": [{ "name": "Sign" }],
            "scatter": { "template": "Pine", "seed": {{seed}},
              "points": [[1, 0, 2], [3, 5, 4, 45, 1.5]],
              "area": { "min": [-50, -40], "max": [50, 40], "spacing": 6, "count": 40,
                        "avoid": [{ "min": [-10, -40], "max": [10, 40] }] },
              "yaw": [0, 360], "scale": [0.8, 1.25]{{extra}},
              "overrides": [{ "component": "Holder", "fields": { "Target": { "ref": "sun" } } },
                            { "path": "Crown", "component": "Holder", "fields": { "Count": 7 } }] } }
        ]
        """;

    /// <summary>
    /// The same data object serves as the source of scenes and of templates. The caller owns the
    /// returned host and must dispose it. The seed test calls this three times on one fixture, so
    /// putting in Pine and the scene again has to work.
    /// </summary>
    private GameHost Load(string objects)
    {
        var data = _fixture.Template("Pine", Pine).Scene(objects);
        return GameHost.ForScenes(data, templates: data).Load("Only");
    }

    /// <summary>
    /// Whatever is not named Sign counts as a copy. Child order is kept, and the tests index by it:
    /// with Forest's JSON, 0 and 1 come from the points and 2 onwards from the area.
    /// </summary>
    private static List<SceneObject> Copies(GameHost host) =>
        host.Get("Forest").Transform.Children.Select(t => t.Owner).Where(o => o.Name != "Sign").ToList();

    /// <summary>
    /// Holds plain values rather than scene objects, so a layout can still be compared after its
    /// host is disposed.
    /// </summary>
    private static List<(Vector3 position, float yaw, float scale)> Layout(GameHost host) =>
        Copies(host).Select(c => (c.Transform.LocalPosition, c.Transform.LocalEulerAngles.Y, c.Transform.LocalScale.X)).ToList();

    [Fact]
    public void AScatterPlacesItsPointsThenSpacedCopiesOverItsAreaClearOfTheAvoidedStrip()
    {
        using var host = Load(Forest(seed: 7));
        var copies = Copies(host);
        // Two points plus an area count of 40. The count is only a ceiling, so this also requires
        // that seed 7 finds room for all 40.
        Assert.Equal(42, copies.Count);
        Assert.Equal(Enumerable.Range(0, 42).Select(i => $"Pine ({i})"), copies.Select(c => c.Name));
        // Children written in the scene come before the scattered copies.
        Assert.Equal("Sign", host.Get("Forest").GetChild(0)!.Name);

        // A point with yaw and scale keeps them; the template's own scale is multiplied, not replaced.
        var given = copies[1].Transform;
        Assert.Equal(new Vector3(3, 5, 4), given.LocalPosition);
        Assert.Equal(45f, given.LocalEulerAngles.Y, 3);
        // 1.5 lies outside the drawn range of 0.8 to 1.25, so it can only have come from the point
        // itself.
        Assert.Equal(new Vector3(1.5f, 3f, 1.5f), given.LocalScale);
        // The first point is local [1, 0, 2]; Forest is neither turned nor scaled, so its x of 100
        // is simply added.
        Assert.Equal(new Vector3(101, 0, 2), copies[0].Transform.Position);

        var area = copies.Skip(2).Select(c => c.Transform).ToList();
        Assert.All(area, t =>
        {
            var p = t.LocalPosition;
            // Area corners hold only x and z, so area copies lie at the parent's own height.
            Assert.Equal(0, p.Y);
            Assert.InRange(p.X, -50, 50);
            Assert.InRange(p.Z, -40, 40);
            // The strip's edges count as part of it: a copy at exactly x = 10 fails.
            Assert.False(p.X is >= -10 and <= 10, $"copy at {p} stands in the avoided strip");
            Assert.InRange(t.LocalScale.X, 0.8f, 1.25f);
            // One factor is drawn for the whole copy, so y stays twice x: a factor of 0.9 gives
            // 0.9 and 1.8.
            Assert.Equal(t.LocalScale.X * 2, t.LocalScale.Y, 4);
        });
        // Area copies keep their spacing from each other and from the given points (which may stand closer).
        var all = copies.Select(c => new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Z)).ToList();
        // Starting j at 2 or later leaves out only the pair of given points, (1, 2) and (3, 4),
        // which stand about 2.8 apart. With i = 0 or 1, j starts at 2; with i = 5 it starts at 6.
        for (var i = 0; i < all.Count; i++)
            for (var j = Math.Max(i + 1, 2); j < all.Count; j++)
                Assert.True(Vector2.Distance(all[i], all[j]) >= 6, $"copies {i} and {j} stand {Vector2.Distance(all[i], all[j])} apart");
        // Drawn yaws spread over the range rather than sitting on one value.
        Assert.True(area.Select(t => t.LocalEulerAngles.Y).Max() - area.Select(t => t.LocalEulerAngles.Y).Min() > 180);

        // The overrides reach every copy, and their references resolve in the placing file.
        Assert.All(copies, c =>
        {
            // The first override has no "path", so it lands on the root of the copy. The id "sun"
            // exists only in the scene, not in Pine.
            Assert.Same(host.Get("Sun"), c.GetComponent<Holder>()!.Target);
            Assert.Equal(7, c.FindChild("Crown")!.GetComponent<Holder>()!.Count);
        });
    }

    [Fact]
    public void TheSameSeedLaysOutTheSameCopiesAndAnotherSeedOthers()
    {
        // Declared outside the using statements because each host is gone before the next one is
        // loaded.
        List<(Vector3, float, float)> first, again, other;
        using (var host = Load(Forest(seed: 7))) first = Layout(host);
        using (var host = Load(Forest(seed: 7))) again = Layout(host);
        using (var host = Load(Forest(seed: 8))) other = Layout(host);
        // Compared exactly, with no tolerance: one seed must repeat positions, yaws and scales to
        // the last bit.
        Assert.Equal(first, again);
        Assert.Equal(first[0].Item1, other[0].Item1);              // the plain point stays where it was written
        Assert.NotEqual(first[0].Item2, other[0].Item2);            // ...but its drawn yaw changes with the seed
        // The two given points are left out because their positions match under both seeds.
        Assert.NotEqual(first.Skip(2).Select(c => c.Item1), other.Skip(2).Select(c => c.Item1));
    }

    [Fact]
    public void ACrowdedAreaStopsShortOfItsCountAndCopyNamesAreNumbered()
    {
        // No seed, yaw or scale is given here, so the test also covers their defaults. With no
        // points, the area copies are numbered from 0.
        using var host = Load("""
            [{ "name": "Forest", "scatter": { "template": "Pine", "copyName": "Tree{i}",
               "area": { "min": [0, 0], "max": [10, 10], "spacing": 5, "count": 500 } } }]
            """);
        var copies = Copies(host);
        // Spots 5 apart in a 10 by 10 square: nine at the very most.
        Assert.InRange(copies.Count, 2, 9);
        Assert.Equal(Enumerable.Range(0, copies.Count).Select(i => $"Tree{i}"), copies.Select(c => c.Name));
        // Without a "yaw" range copies are not turned, and without a "scale" range they keep the
        // template's own (1, 2, 1).
        Assert.All(copies, c => Assert.Equal(0f, c.Transform.LocalEulerAngles.Y, 3));
        Assert.All(copies, c => Assert.Equal(new Vector3(1, 2, 1), c.Transform.LocalScale));
    }

    /// <summary>
    /// Each row pairs a scatter value with the end of the message expected for it. The path goes
    /// down to the faulty element: points[0][1] is the second number of the first point. A scale of
    /// 0 is refused while a count or spacing may be 0, and one axis of max below min is enough to
    /// fail. An "avoid" that is no list is reported as that, before its missing "max".
    /// </summary>
    [Theory]
    [InlineData("""{ "points": [[0, 0, 0]] }""", "scatter: a scatter needs \"template\"")]
    [InlineData("""{ "template": "Fir", "points": [[0, 0, 0]] }""", "scatter.template: unknown template \"Fir\"")]
    [InlineData("""{ "template": "Pine" }""", "scatter: a scatter needs \"points\", \"area\" or both")]
    [InlineData("""{ "template": "Pine", "sead": 3, "points": [] }""",
        "scatter.sead: unknown key \"sead\" (it has template, seed, points, area, yaw, scale, copyName, overrides, comment)")]
    [InlineData("""{ "template": "Pine", "seed": 1.5, "points": [] }""", "scatter.seed: expected a whole number, found 1.5")]
    [InlineData("""{ "template": "Pine", "points": [[0, 0, 0], [1, 2]] }""",
        "scatter.points[1]: expected [x, y, z], [x, y, z, yaw] or [x, y, z, yaw, scale], found [1, 2]")]
    [InlineData("""{ "template": "Pine", "points": [[0, "up", 0]] }""", "scatter.points[0][1]: expected a number, found \"up\"")]
    [InlineData("""{ "template": "Pine", "points": [[0, 0, 0, 90, 0]] }""", "scatter.points[0][4]: a scale is above 0, found 0")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, 9] } }""",
        "scatter.area: an area needs \"count\": the most copies it may hold")]
    [InlineData("""{ "template": "Pine", "area": { "max": [9, 9], "count": 3 } }""", "scatter.area: a rectangle needs \"min\": [x, z]")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, -9], "count": 3 } }""",
        "scatter.area.max: max [9, -9] is below min [0, 0]")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, 9], "count": -1 } }""", "scatter.area.count: expected 0 or more, found -1")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, 9], "count": 3, "spacing": -2 } }""",
        "scatter.area.spacing: expected 0 or more, found -2")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, 9], "count": 3, "spaceing": 2 } }""",
        "scatter.area.spaceing: unknown key \"spaceing\" (it has min, max, spacing, count, avoid, comment)")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, 9], "count": 3, "avoid": [{ "min": [0, 0] }] } }""",
        "scatter.area.avoid[0]: a rectangle needs \"max\": [x, z]")]
    [InlineData("""{ "template": "Pine", "area": { "min": [0, 0], "max": [9, 9], "count": 3, "avoid": { "min": [0, 0] } } }""",
        "scatter.area.avoid: expected a list of rectangles {\"min\": [x, z], \"max\": [x, z]}")]
    [InlineData("""{ "template": "Pine", "points": [[0, 0, 0]], "yaw": [360, 0] }""", "scatter.yaw: expected [least, most], found [360, 0]")]
    [InlineData("""{ "template": "Pine", "points": [[0, 0, 0]], "scale": [0, 1] }""", "scatter.scale: a scale is above 0, found [0, 1]")]
    [InlineData("""{ "template": "Pine", "points": [[0, 0, 0]], "overrides": [{ "path": "Crwn", "active": false }] }""",
        "scatter.overrides[0].path: template \"Pine\" has no object \"Crwn\"")]
    [InlineData("""{ "template": "Pine", "points": [[0, 0, 0]], "overrides": [{ "component": "Holder", "fields": { "Target": { "ref": "nowhere" } } }] }""",
        "scatter.overrides[0].fields.Target: no object with id \"nowhere\"")]
    [InlineData("\"Pine\"", "scatter: expected a scatter {\"template\": ..., \"points\" or \"area\": ...}")]
    public void ABadScatterIsOneErrorNamingTheFileAndTheJsonPath(string scatter, string where)
    {
        // The row's text goes in unquoted, so it can be any JSON value; the last row turns the
        // whole scatter into a string.
        var message = _fixture.Template("Pine", Pine).Error($$"""[{ "name": "Forest", "scatter": {{scatter}} }]""");
        Assert.Equal($"scenes/Only.json: objects[0].{where}", message);
    }

    [Fact]
    public void AScatterKeyOnAPlacementOrATypoBesideItIsNamed()
    {
        // Put in once; both Error calls below rely on it.
        _fixture.Template("Pine", Pine);
        Assert.Equal("scenes/Only.json: objects[0].scatter: a template placement cannot scatter; place the template inside a scatter group",
            _fixture.Error("""[{ "template": "Pine", "scatter": { "template": "Pine", "points": [] } }]"""));
        // The key list depends on the kind of object: one without "template" is offered "scatter",
        // where a placement is offered "overrides".
        Assert.Equal("scenes/Only.json: objects[0].postion: unknown key \"postion\" (an object has id, name, tag, active, position, rotation, scale, components, children, template, comment, scatter)",
            _fixture.Error("""[{ "name": "F", "postion": [0, 0, 0], "scatter": { "template": "Pine", "points": [] } }]"""));
    }
}
