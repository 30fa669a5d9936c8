/*
 * Builds the garage vehicles as trees of simple shapes, and offers the node helpers they are made
 * from. Node3 writes one JSON node; Part, Box, Wheel, Axle and Lights build on it, and each
 * vehicle method returns a flat list of parts for the caller to put under a node. The table All
 * ties each of those methods to its name, size and ratings. Materials are given by name and must
 * exist in MenuAssets.Materials. Positions are centres, so a part's edge lies half its size away
 * from its position.
 */
namespace Convoy.SceneBuilder.Menu;

/// <summary>
/// The five garage vehicles, +Z forward, on the ground at y 0, in the menu's materials. Each
/// differs in body, colour and size. Also the hangar's 3D helpers (objects always list their
/// components, and keep a pose given as zero).
/// </summary>
public static class Vehicles
{
    /// <summary>
    /// Optional fields are written only when given: a null position is left out, while (0, 0, 0) is
    /// kept. Active appears only when false, and children only when there is at least one.
    /// </summary>
    public static JsonObject Node3(string name, IEnumerable<JsonObject>? components = null, IEnumerable<JsonObject>? children = null,
        V3? pos = null, V3? rot = null, V3? scale = null, string? id = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (id is not null) o["id"] = id;
        if (!active) o["active"] = false;
        if (pos is { } p) o["position"] = R3(p);
        if (rot is { } r) o["rotation"] = R3(r);
        if (scale is { } s) o["scale"] = R3(s);
        // Written even when empty, so that each node made here has a components array.
        o["components"] = Arr(components ?? []);
        // Copied to a list first, so a lazy sequence runs only once although it is both counted
        // and written.
        var kids = children?.ToList();
        if (kids is { Count: > 0 }) o["children"] = Arr(kids);
        return o;
    }

    /// <summary>
    /// The size is stored as the node's scale, before rotation. A cylinder's length is its y value,
    /// so turning it 90 degrees about X lays that length along Z, and 90 degrees about Z lays it
    /// along X.
    /// </summary>
    public static JsonObject Part(string name, string shape, V3 pos, V3 size, string material, V3? rot = null) =>
        Node3(name, [Shapes.Renderer(shape, material)], pos: pos, rot: rot, scale: size);

    public static JsonObject Box(string name, V3 pos, V3 size, string material, V3? rot = null) => Part(name, "Box", pos, size, material, rot);

    /// <summary>
    /// The centre sits at half the diameter, so the tyre touches the ground at y 0: a 0.78 wheel is
    /// centred at 0.39. The rim is 4% wider than the tyre and shifted 0.01 away from the vehicle's
    /// middle. For a width of 0.32 it stands out 0.0164 on the outer face and stays hidden on the
    /// inner one.
    /// </summary>
    public static JsonObject Wheel(string name, double x, double z, double diameter, double width) =>
        Node3(name, children: [
            Part("Tyre", "Cylinder", (0, 0, 0), (diameter, width, diameter), "menu-tyre", (0, 0, 90)),
            Part("Rim", "Cylinder", (x > 0 ? 0.01 : -0.01, 0, 0), (diameter * 0.55, width * 1.04, diameter * 0.55), "menu-rim", (0, 0, 90)),
        ], pos: (x, diameter / 2, z));

    /// <summary>
    /// The track is measured between wheel centres, so a track of 1.7 puts the wheels at x -0.85
    /// and 0.85. The prefix gains L or R to name them.
    /// </summary>
    public static JsonObject[] Axle(string prefix, double z, double track, double diameter, double width) =>
        [Wheel($"{prefix}L", -track / 2, z, diameter, width), Wheel($"{prefix}R", track / 2, z, diameter, width)];

    /// <summary>
    /// The half value is each lamp's distance from the centre line. Tail lamps are added only when
    /// tailZ is given.
    /// </summary>
    public static JsonObject[] Lights(double frontZ, double y, double half, double? tailZ = null, double? tailY = null)
    {
        var o = new List<JsonObject>
        {
            Box("HeadlightL", (-half, y, frontZ), (0.2, 0.14, 0.04), "menu-headlight"),
            Box("HeadlightR", (half, y, frontZ), (0.2, 0.14, 0.04), "menu-headlight"),
        };
        if (tailZ is { } tz)
        {
            // A caller that gives tailZ must give tailY too, because reading Value from a null
            // tailY throws.
            o.Add(Box("TailL", (-half, tailY!.Value, tz), (0.16, 0.1, 0.04), "menu-taillight"));
            o.Add(Box("TailR", (half, tailY!.Value, tz), (0.16, 0.1, 0.04), "menu-taillight"));
        }
        return o.ToArray();
    }

    /// <summary>
    /// Thin parts rest on the surfaces below them. The bonnet's top is at 0.86 + 0.11 = 0.97, and
    /// the 0.01 thick star is centred at 0.975, so it lies on the paint instead of flickering
    /// inside it. Moving the bonnet means moving the star.
    /// </summary>
    public static List<JsonObject> ArmyJeep()
    {
        double d = 0.78, w = 0.32;
        return [
            Box("Chassis", (0, 0.62, 0), (1.7, 0.34, 3.3), "menu-jeep"),
            Box("Bonnet", (0, 0.86, 0.95), (1.62, 0.22, 1.3), "menu-jeep"),
            Box("Grille", (0, 0.74, 1.66), (1.3, 0.36, 0.06), "menu-dark"),
            Box("Windscreen", (0, 1.22, 0.3), (1.56, 0.52, 0.06), "menu-glass", (-12, 0, 0)),
            Box("SeatF", (0, 0.95, -0.1), (1.3, 0.32, 0.45), "menu-dark"),
            Box("SeatB", (0, 0.95, -0.9), (1.3, 0.32, 0.45), "menu-dark"),
            Box("RollBar", (0, 1.45, -0.55), (1.56, 0.08, 0.08), "menu-dark"),
            Box("RollBarL", (-0.76, 1.15, -0.55), (0.08, 0.62, 0.08), "menu-dark"),
            Box("RollBarR", (0.76, 1.15, -0.55), (0.08, 0.62, 0.08), "menu-dark"),
            Part("Spare", "Cylinder", (0, 0.85, -1.72), (0.7, 0.22, 0.7), "menu-tyre", (90, 0, 0)),
            Box("Jerrycan", (0.62, 0.98, -1.35), (0.22, 0.4, 0.36), "menu-barrel"),
            Box("Star", (0, 0.975, 0.9), (0.36, 0.01, 0.36), "menu-banner-star"),
            .. Axle("Front", 1.05, 1.7, d, w), .. Axle("Rear", -1.05, 1.7, d, w),
            .. Lights(1.69, 0.86, 0.5, -1.66, 0.7),
        ];
    }

    /// <summary>
    /// The lamps touch the hull's ends: the hull reaches z 2.0, and a 0.04 deep lamp centred at
    /// 2.02 starts just there. The gun spans z 0.05 to 1.45, so its rear end is hidden in the
    /// turret, whose edge is at 0.3.
    /// </summary>
    public static List<JsonObject> ArmouredCar()
    {
        double d = 0.92, w = 0.36;
        return [
            Box("Hull", (0, 0.95, 0), (2.0, 0.8, 4.0), "menu-sand"),
            Part("Nose", "Wedge", (0, 1.1, 2.2), (1.9, 0.5, 0.8), "menu-sand", (0, 90, 0)),
            Box("Roof", (0, 1.48, -0.3), (1.7, 0.3, 2.6), "menu-sand"),
            Part("Turret", "Cylinder", (0, 1.78, -0.2), (1.0, 0.34, 1.0), "menu-sand"),
            Part("Gun", "Cylinder", (0, 1.8, 0.75), (0.12, 1.4, 0.12), "menu-dark", (90, 0, 0)),
            Box("VisorL", (-0.5, 1.38, 1.32), (0.5, 0.12, 0.05), "menu-glass"),
            Box("VisorR", (0.5, 1.38, 1.32), (0.5, 0.12, 0.05), "menu-glass"),
            Box("SkirtL", (-1.02, 0.75, 0), (0.06, 0.3, 3.4), "menu-dark"),
            Box("SkirtR", (1.02, 0.75, 0), (0.06, 0.3, 3.4), "menu-dark"),
            .. Axle("Front", 1.3, 2.0, d, w), .. Axle("Rear", -1.3, 2.0, d, w),
            .. Lights(2.02, 0.95, 0.6, -2.02, 1.0),
        ];
    }

    /// <summary>
    /// The canvas box ends at y 2.7, where the flattened cylinder is centred. Its lower half is
    /// hidden in the box and its upper half forms a rounded roof up to 3.05.
    /// </summary>
    public static List<JsonObject> MilitaryTruck()
    {
        double d = 1.0, w = 0.38;
        return [
            Box("Frame", (0, 0.78, 0), (1.9, 0.3, 6.2), "menu-dark"),
            Box("Cab", (0, 1.55, 2.2), (2.1, 1.3, 1.5), "menu-truck"),
            Box("Bonnet", (0, 1.2, 3.2), (1.9, 0.6, 0.7), "menu-truck"),
            Box("Windscreen", (0, 1.85, 2.96), (1.8, 0.55, 0.05), "menu-glass"),
            Box("Grille", (0, 1.15, 3.56), (1.5, 0.45, 0.05), "menu-dark"),
            Box("Bed", (0, 1.12, -0.9), (2.2, 0.4, 4.4), "menu-truck"),
            Box("Canvas", (0, 2.0, -0.9), (2.16, 1.4, 4.3), "menu-truck-canvas"),
            Part("CanvasTop", "Cylinder", (0, 2.7, -0.9), (2.16, 4.3, 0.7), "menu-truck-canvas", (90, 0, 0)),
            Box("Bumper", (0, 0.8, 3.6), (2.1, 0.2, 0.15), "menu-dark"),
            .. Axle("Front", 2.7, 2.0, d, w), .. Axle("Mid", -0.5, 2.0, d, w), .. Axle("Rear", -1.9, 2.0, d, w),
            .. Lights(3.59, 1.2, 0.72, -3.12, 1.0),
        ];
    }

    /// <summary>
    /// Four axles at 2.0, 0.7, -0.7 and -2.0 leave at least 0.3 between neighbouring tyres of
    /// diameter 1.0. A larger wheel needs these distances checked again.
    /// </summary>
    public static List<JsonObject> ArmouredApc()
    {
        double d = 1.0, w = 0.38;
        return [
            Box("Hull", (0, 1.2, 0), (2.5, 1.2, 5.6), "menu-apc"),
            Part("Glacis", "Wedge", (0, 1.45, 3.1), (2.5, 0.7, 0.7), "menu-apc", (0, 90, 0)),
            Box("Deck", (0, 1.86, -0.4), (2.3, 0.14, 4.4), "menu-apc"),
            Box("TurretBase", (0, 2.15, 0.4), (1.4, 0.45, 1.6), "menu-apc"),
            Part("Cannon", "Cylinder", (0, 2.2, 1.9), (0.16, 2.2, 0.16), "menu-dark", (90, 0, 0)),
            Box("Hatch", (0, 1.98, -1.4), (0.8, 0.12, 0.8), "menu-dark"),
            Box("Periscope", (0.8, 2.0, 2.0), (0.3, 0.2, 0.2), "menu-glass"),
            Box("Exhaust", (1.2, 1.6, -2.2), (0.2, 0.5, 0.4), "menu-dark"),
            .. Axle("W1", 2.0, 2.5, d, w), .. Axle("W2", 0.7, 2.5, d, w),
            .. Axle("W3", -0.7, 2.5, d, w), .. Axle("W4", -2.0, 2.5, d, w),
            .. Lights(3.46, 1.5, 0.9, -2.82, 1.3),
        ];
    }

    public static List<JsonObject> RocketCarrier()
    {
        double d = 1.15, w = 0.45;
        // Tube positions are relative to the Launcher node, not to the vehicle, so its pose of -14
        // degrees tilts the rack, tubes and tips together.
        var tubes = new List<JsonObject>();
        (double X, double Y)[] spots = [(-0.55, 0), (0, 0), (0.55, 0), (-0.55, 0.5), (0, 0.5), (0.55, 0.5)];
        for (int i = 0; i < spots.Length; i++)
        {
            tubes.Add(Part($"Tube{i + 1}", "Cylinder", (spots[i].X, spots[i].Y, 0), (0.42, 3.6, 0.42), "menu-rocket", (90, 0, 0)));
            // A tube reaches z 1.8 and its tip starts at 1.95 - 0.2 = 1.75, so the two overlap by
            // 0.05 and no gap shows.
            tubes.Add(Part($"Tip{i + 1}", "Cone", (spots[i].X, spots[i].Y, 1.95), (0.36, 0.4, 0.36), "menu-rocket-tip", (90, 0, 0)));
        }
        return [
            Box("Frame", (0, 0.95, 0), (2.3, 0.4, 7.4), "menu-dark"),
            Box("Cab", (0, 1.9, 2.7), (2.5, 1.6, 1.8), "menu-rocket-body"),
            Box("Windscreen", (0, 2.25, 3.61), (2.2, 0.6, 0.05), "menu-glass"),
            Box("Grille", (0, 1.45, 3.61), (1.8, 0.5, 0.05), "menu-dark"),
            Box("Deck", (0, 1.35, -1.1), (2.5, 0.4, 5.0), "menu-rocket-body"),
            Box("Mount", (0, 1.85, -1.2), (1.2, 0.6, 1.2), "menu-dark"),
            Node3("Launcher", children: [Box("Rack", (0, -0.4, 0), (1.9, 0.3, 3.4), "menu-rocket-body"),
                Box("Frame", (0, 0.25, -1.6), (1.9, 1.0, 0.2), "menu-dark"), .. tubes], pos: (0, 2.55, -1.2), rot: (-14, 0, 0)),
            .. Axle("Front", 3.0, 2.3, d, w), .. Axle("Mid", -0.6, 2.3, d, w), .. Axle("Rear", -2.1, 2.3, d, w),
            .. Lights(3.62, 1.45, 0.85, -3.72, 1.0),
        ];
    }

    /// <summary>One garage vehicle: its name, model, turntable size, handling bars and weight class.</summary>
    public sealed record Vehicle(string Name, string Template, Func<List<JsonObject>> Build, double Size, double[] Stats, string Weight);

    /// <summary>
    /// Build is a method rather than a finished list, so each call makes new nodes; a JsonNode that
    /// already has a parent could not be placed a second time. Catalogue.BuildAll passes the index
    /// of each entry to VehicleModels.Template, so the order matters as well as the content.
    /// </summary>
    public static readonly Vehicle[] All =
    [
        new("Army Jeep", "ArmyJeep", ArmyJeep, 1.0, [0.8, 0.9, 0.3], "LIGHT"),
        new("Armoured Car", "ArmouredCar", ArmouredCar, 0.92, [0.6, 0.7, 0.6], "MEDIUM"),
        new("Military Truck", "MilitaryTruck", MilitaryTruck, 0.78, [0.5, 0.55, 0.5], "HEAVY"),
        new("Armoured APC", "ArmouredApc", ArmouredApc, 0.74, [0.45, 0.5, 0.85], "ARMOURED"),
        new("Rocket Carrier", "RocketCarrier", RocketCarrier, 0.62, [0.4, 0.45, 0.95], "SUPER HEAVY"),
    ];
}
