namespace Convoy.SceneBuilder.Scenes;

/// <summary>
/// The three Classic trucks as display models for the truck menu, each wheel (with its hub) in a
/// spinner turning about the axle. The bodies are the ones the cargo mission drives, built by the
/// same code, so the menu always shows the trucks the player will get.
/// </summary>
public static class DisplayTrucks
{
    public static List<JsonObject> Body(int variant)
    {
        var parts = Cargo.Models.TruckBody(variant).Parts.Select(p => p.DeepClone().AsObject()).ToList();

        var result = new List<JsonObject>();
        var wheels = new Dictionary<string, List<JsonObject>>();
        foreach (var p in parts)
        {
            var name = (string)p["name"]!;
            // Wheel0L and Hub0L share an axle position: one spinner for both.
            if (name.StartsWith("Wheel", StringComparison.Ordinal) || name.StartsWith("Hub", StringComparison.Ordinal))
            {
                var key = name[(name.StartsWith("Wheel") ? 5 : 3)..];
                (wheels.TryGetValue(key, out var list) ? list : wheels[key] = []).Add(p);
            }
            else if (name != "Beam") result.Add(p);
        }
        foreach (var (key, group) in wheels)
        {
            var wheel = group.First(g => ((string)g["name"]!).StartsWith("Wheel"));
            var at = wheel["position"]!.AsArray();
            var (x, y, z) = ((double)at[0]!, (double)at[1]!, (double)at[2]!);
            var diameter = (double)wheel["scale"]!.AsArray()[0]!;
            var children = new List<JsonObject?>();
            foreach (var g in group)
            {
                var pos = g["position"]!.AsArray();
                g["position"] = Vec((double)pos[0]! - x, (double)pos[1]! - y, (double)pos[2]! - z);
                children.Add(g);
            }
            // Two spokes across the hub, so a turning wheel reads as turning.
            var side = x < 0 ? -1 : 1;
            children.Add(Obj("Spoke1", [Mesh("Box", "TruckChassis")], pos: (side * 0.23, 0, 0), scale: (0.05, diameter * 0.62, 0.1)));
            children.Add(Obj("Spoke2", [Mesh("Box", "TruckChassis")], pos: (side * 0.23, 0, 0), scale: (0.05, 0.1, diameter * 0.62)));
            result.Add(Obj("Wheel" + key, [Comp<AI_Vehicle_Tyre_Rotate>((nameof(AI_Vehicle_Tyre_Rotate.IsRotate), true))], children, pos: (x, y, z)));
        }
        return result;
    }

    public static JsonObject Mesh(string shape, string material) =>
        Comp<MeshRenderer>((nameof(MeshRenderer.Mesh), shape), (nameof(MeshRenderer.Materials), Arr(material)));
}
