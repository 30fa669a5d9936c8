/*
 * Reads a scatter group from JSON, checks it and fills the group with template copies. Scatter
 * turns the JSON into points, an area and ranges through the helpers below, and ScatterLayout.Lay
 * turns those into spots. Each spot then gets its own built copy, which is overridden, named,
 * posed and parented in that order. Shape and range errors in points, area, yaw and scale throw
 * before the first copy is built, while errors in overrides show up only once a copy exists.
 */
using System.Numerics;
using System.Text.Json;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

// A "scatter" group: its object gets one copy of a template for each given point and for each
// spot its area lays out, each copy turned and sized by its draw and changed by the overrides.
internal sealed partial class ObjectBuilder
{
    /// <summary>
    /// RequireObject both checks against these lists and prints them in its message, so a new key
    /// must be added here before it can be read.
    /// </summary>
    private static readonly string[] ScatterKeys = { "template", "seed", "points", "area", "yaw", "scale", "copyName", "overrides", "comment" };
    private static readonly string[] AreaKeys = { "min", "max", "spacing", "count", "avoid", "comment" };

    private void Scatter(SceneObject group, JsonElement json, string path)
    {
        RequireObject(json, path, "a scatter {\"template\": ..., \"points\" or \"area\": ...}", ScatterKeys);
        if (!json.TryGetProperty("template", out var templateJson)) throw _convert.Error(path, "a scatter needs \"template\"");
        var template = String(templateJson, $"{path}.template");
        if (!_data.HasTemplate(template)) throw _convert.Error($"{path}.template", $"unknown template \"{template}\"");
        var hasPoints = json.TryGetProperty("points", out var pointsJson);
        var hasArea = json.TryGetProperty("area", out var areaJson);
        if (!hasPoints && !hasArea) throw _convert.Error(path, "a scatter needs \"points\", \"area\" or both");

        // Without a seed the layout is still repeatable: it uses seed 0.
        var seed = json.TryGetProperty("seed", out var seedJson) ? (int)_convert.Convert(seedJson, typeof(int), $"{path}.seed")! : 0;
        var points = hasPoints ? Points(pointsJson, $"{path}.points") : new List<ScatterPoint>();
        var area = hasArea ? Area(areaJson, $"{path}.area") : null;
        var yaw = Range(json, "yaw", path, positive: false);
        var scale = Range(json, "scale", path, positive: true);
        // The doubled braces leave a literal {i} for the loop to fill, so template "Tree" gives
        // "Tree (0)", "Tree (1)". A copyName without {i} gives all copies the same name.
        var copyName = json.TryGetProperty("copyName", out var nameJson) ? String(nameJson, $"{path}.copyName") : $"{template} ({{i}})";
        // When the key is missing, overrides stays a default JsonElement of kind Undefined, which
        // the loop tests for. An explicit null has kind Null, so it reaches ApplyOverrides and is
        // rejected.
        json.TryGetProperty("overrides", out var overrides);

        // Numbers run over the given points first, then on through the area's spots, as Lay
        // returns them in that order.
        var i = 0;
        foreach (var spot in ScatterLayout.Lay(seed, points, area, yaw, scale))
        {
            var copy = _data.BuildTemplate(template, _depth + 1);
            // Must come before the naming and posing below: the copy's name and position replace
            // those on the root, while its yaw and scale combine with what is there. A root scale
            // of 2 and a drawn 1.5 give 3.
            if (overrides.ValueKind != JsonValueKind.Undefined) ApplyOverrides(copy, template, overrides, $"{path}.overrides");
            copy.Name = copyName.Replace("{i}", (i++).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            var t = copy.Transform;
            t.LocalPosition = spot.Position;
            // A quaternion product applies its right side first, so the template's own rotation
            // comes first and the yaw then turns the result about the group's axes.
            t.LocalRotation = Angles.FromYaw(spot.Yaw) * t.LocalRotation;
            t.LocalScale *= spot.Scale;
            // keepWorld: false keeps the local values just set, so they count in the group's
            // space.
            t.SetParent(group.Transform, keepWorld: false);
        }
    }

    /// <summary>
    /// Yaw and scale left out become null, which makes Lay draw them. [4, 0, 2, 90] fixes the yaw
    /// at 90 and leaves the scale to the range. A scale can't be given without a yaw, since it is
    /// read by position.
    /// </summary>
    private List<ScatterPoint> Points(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw _convert.Error(path, "expected a list of points [x, y, z] or [x, y, z, yaw, scale]");
        var points = new List<ScatterPoint>();
        var k = 0;
        foreach (var p in json.EnumerateArray())
        {
            var at = $"{path}[{k++}]";
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() is < 3 or > 5)
                throw _convert.Error(at, $"expected [x, y, z], [x, y, z, yaw] or [x, y, z, yaw, scale], found {p.GetRawText()}");
            var v = (float[])_convert.Convert(p, typeof(float[]), at)!;
            if (v.Length == 5 && v[4] <= 0) throw _convert.Error($"{at}[4]", $"a scale is above 0, found {ValueConverter.Format(v[4])}");
            points.Add(new ScatterPoint(new Vector3(v[0], v[1], v[2]), v.Length > 3 ? v[3] : null, v.Length > 4 ? v[4] : null));
        }
        return points;
    }

    private ScatterArea Area(JsonElement json, string path)
    {
        RequireObject(json, path, "an area {\"min\", \"max\", \"count\"}", AreaKeys);
        var bounds = Rect(json, path);
        // Lay tries at most 30 candidates per copy asked for, so a count of 10 ends after 300
        // tries, perhaps with fewer copies. A count of 0 is valid and lays none.
        if (!json.TryGetProperty("count", out var countJson)) throw _convert.Error(path, "an area needs \"count\": the most copies it may hold");
        var count = (int)_convert.Convert(countJson, typeof(int), $"{path}.count")!;
        if (count < 0) throw _convert.Error($"{path}.count", $"expected 0 or more, found {count}");
        // Spacing 0 turns the distance check off. Above 0, area spots also keep away from the
        // given points, which Lay records first.
        var spacing = json.TryGetProperty("spacing", out var spacingJson) ? (float)_convert.Convert(spacingJson, typeof(float), $"{path}.spacing")! : 0f;
        if (spacing < 0) throw _convert.Error($"{path}.spacing", $"expected 0 or more, found {ValueConverter.Format(spacing)}");
        // Only area candidates are tested against these rectangles; a given point may lie inside
        // one.
        var avoid = new List<ScatterRect>();
        if (json.TryGetProperty("avoid", out var avoidJson))
        {
            if (avoidJson.ValueKind != JsonValueKind.Array) throw _convert.Error($"{path}.avoid", "expected a list of rectangles {\"min\": [x, z], \"max\": [x, z]}");
            var k = 0;
            foreach (var r in avoidJson.EnumerateArray())
            {
                var at = $"{path}.avoid[{k++}]";
                RequireObject(r, at, "a rectangle {\"min\": [x, z], \"max\": [x, z]}", new[] { "min", "max", "comment" });
                avoid.Add(Rect(r, at));
            }
        }
        return new ScatterArea(bounds, spacing, count, avoid);
    }

    /// <summary>
    /// Callers run RequireObject first, as TryGetProperty throws on a non-object. The Y of each
    /// corner holds z.
    /// </summary>
    private ScatterRect Rect(JsonElement json, string path)
    {
        Vector2 Corner(string key) => json.TryGetProperty(key, out var v)
            ? (Vector2)_convert.Convert(v, typeof(Vector2), $"{path}.{key}")!
            : throw _convert.Error(path, $"a rectangle needs \"{key}\": [x, z]");
        var (min, max) = (Corner("min"), Corner("max"));
        // Either axis out of order is an error: min [0, 5] with max [10, 2] fails on z. Equal
        // values pass and give a line or a single spot.
        if (min.X > max.X || min.Y > max.Y) throw _convert.Error($"{path}.max", $"max [{ValueConverter.Format(max.X)}, {ValueConverter.Format(max.Y)}] is below min [{ValueConverter.Format(min.X)}, {ValueConverter.Format(min.Y)}]");
        return new ScatterRect(min, max);
    }

    /// <summary>
    /// Null means not given, and Lay then draws nothing for it. Adding a range, even [1, 1], uses
    /// up draws and so shifts the area spots that follow.
    /// </summary>
    private (float min, float max)? Range(JsonElement json, string key, string path, bool positive)
    {
        if (!json.TryGetProperty(key, out var rangeJson)) return null;
        var at = $"{path}.{key}";
        var v = (Vector2)_convert.Convert(rangeJson, typeof(Vector2), at)!;
        if (v.X > v.Y) throw _convert.Error(at, $"expected [least, most], found {rangeJson.GetRawText()}");
        // Checking the least value is enough, since the most is already known not to be below it.
        if (positive && v.X <= 0) throw _convert.Error(at, $"a scale is above 0, found {rangeJson.GetRawText()}");
        return (v.X, v.Y);
    }

    /// <summary>
    /// Rejecting unknown keys makes a misspelt optional key such as "spacng" an error instead of a
    /// silent default.
    /// </summary>
    private void RequireObject(JsonElement json, string path, string expected, string[] keys)
    {
        if (json.ValueKind != JsonValueKind.Object) throw _convert.Error(path, $"expected {expected}");
        foreach (var p in json.EnumerateObject())
            if (!keys.Contains(p.Name)) throw _convert.Error($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (it has {string.Join(", ", keys)})");
    }
}
