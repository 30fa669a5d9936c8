using Convoy.SceneBuilder.Cargo;

namespace Convoy.SceneBuilder.Writing;

using static Placement;

/// <summary>
/// The common props of the army world as templates under assets/templates/props, in the cargo
/// materials (materials.cargo.json). Each helper returns a placement (and makes the template the
/// first time): <c>Props.Tree("Tree3", (10, 0, 4), height: 9)</c>. Yaw turns about Y; 0 faces +Z.
/// </summary>
public static class Props
{
    const string Folder = "templates/props";

    /// <summary>Makes every prop template, so each is in assets/ for other scenes to place.</summary>
    public static void MakeAll()
    {
        TreeTemplate(true); TreeTemplate(false); RockTemplate();
        foreach (var (red, burnt) in new[] { (false, false), (true, false), (false, true) }) Barracks("", default, 0, red, burnt);
        Tent("", default, 0); Tent("", default, 0, large: true); Watchtower("", default); Flagpole("", default); Flagpole("", default, green: true);
        Sandbags("", default, 0); Crates("", default, 0, 6); Drums("", default); Jeep("", default, 0); Jeep("", default, 0, burnt: true);
        ParkedTruck("", default, 0); ParkedTruck("", default, 0, burnt: true); LampPost("", default);
        for (int v = 1; v <= 3; v++) ClassicTruckBodyTemplate(v);
    }

    static string Use(string name, string comment, Func<JsonObject> root) => Library.Use(Folder, name, comment, root);

    // A model with its pose taken off, so the placement gives the pose.
    static JsonObject Unposed(JsonObject model)
    {
        model.Remove("position");
        model.Remove("rotation");
        return model;
    }

    /// <summary>A pine (stacked cones) or broadleaf tree in the shared "Trees"/"TreeTrunk" materials, height metres tall.</summary>
    public static JsonObject Tree(string name, V3 pos, double height, bool pine = true) =>
        Place(TreeTemplate(pine), name, pos: pos, scale: (height, height, height));

    public static string TreeTemplate(bool pine) => pine
        ? Use("PineTree", "A pine one metre tall (scale it to its height).", () => Models.Tree("PineTree", (0, 0, 0), 1, "pine"))
        : Use("BroadTree", "A broadleaf tree one metre tall (scale it to its height).", () => Models.Tree("BroadTree", (0, 0, 0), 1, "broad"));

    /// <summary>A boulder of size metres: a low, lopsided mound.</summary>
    public static JsonObject Rock(string name, V3 pos, double size, double yaw) =>
        Place(RockTemplate(), name, pos: pos, rot: (0, yaw, 0), scale: (size, size, size));

    public static string RockTemplate() => Use("Rock", "A boulder one metre across (scale it to its size).",
        () => Obj("Rock", null, [Models.Rock("Mesh", (0, 0, 0), 1, 0)]));

    public static JsonObject Barracks(string name, V3 pos, double yaw, bool redRoof = false, bool burnt = false) =>
        Place(Use(burnt ? "BarracksBurnt" : redRoof ? "BarracksRedRoof" : "Barracks", "A barracks, 18 m by 7 m; solid.",
            () => Unposed(Models.Barracks("Barracks", default, 0, roof: redRoof ? "RoofRed" : "RoofGreen", burnt: burnt))), name, pos: pos, rot: (0, yaw, 0));

    public static JsonObject Tent(string name, V3 pos, double yaw, bool large = false) =>
        Place(Use(large ? "TentLarge" : "Tent", large ? "A large tent, 6 m by 8 m; solid." : "A tent, 5 m by 6 m; solid.",
            () => Unposed(Models.Tent("Tent", default, 0, size: large ? (6, 3, 8) : null))), name, pos: pos, rot: (0, yaw, 0));

    public static JsonObject Watchtower(string name, V3 pos, double yaw = 0) =>
        Place(Use("Watchtower", "A guard tower on four legs with a cabin and a roof; solid.", () => Unposed(Models.Watchtower("Watchtower", default))),
            name, pos: pos, rot: (0, yaw, 0));

    public static JsonObject Flagpole(string name, V3 pos, bool green = false) =>
        Place(Use(green ? "FlagpoleGreen" : "Flagpole", "A flagpole, 10 m.", () => Unposed(Models.Flagpole("Flagpole", default, green ? "FlagGreen" : "Flag"))),
            name, pos: pos);

    /// <summary>A wall of sandbags <paramref name="length"/> metres long (solid).</summary>
    public static JsonObject Sandbags(string name, V3 pos, double yaw, double length = 6) =>
        Place(Use($"Sandbags{length}", $"Sandbags, {length} m long; solid.", () => Unposed(Models.Sandbags("Sandbags", default, 0, length))),
            name, pos: pos, rot: (0, yaw, 0));

    /// <summary>A stack of up to six ammunition crates (solid).</summary>
    public static JsonObject Crates(string name, V3 pos, double yaw, int count = 3) =>
        Place(Use($"Crates{count}", $"A stack of {count} ammunition crates; solid.", () => Unposed(Models.CrateStack("Crates", default, 0, count))),
            name, pos: pos, rot: (0, yaw, 0));

    public static JsonObject Drums(string name, V3 pos, int count = 4) =>
        Place(Use($"Drums{count}", $"{count} fuel drums.", () => Unposed(Models.Drums("Drums", default, count))), name, pos: pos);

    /// <summary>A parked light vehicle (solid); a burnt one is blackened and lists.</summary>
    public static JsonObject Jeep(string name, V3 pos, double yaw, bool burnt = false)
    {
        // the list of a burnt one rides on an inner object, so the placement's yaw keeps it
        var t = Use(burnt ? "JeepBurnt" : "Jeep", "A parked jeep; solid.", () =>
            burnt ? Obj("Jeep", null, [Models.Jeep("Wreck", default, 0, true)]) : Unposed(Models.Jeep("Jeep", default, 0)));
        return Place(t, name, pos: pos, rot: (0, yaw, 0));
    }

    /// <summary>A parked army truck with a canvas top (solid).</summary>
    public static JsonObject ParkedTruck(string name, V3 pos, double yaw, bool burnt = false) =>
        Place(Use(burnt ? "ParkedTruckBurnt" : "ParkedTruck", "A parked army truck; solid.", () => Unposed(Models.ParkedTruck("ParkedTruck", default, 0, burnt))),
            name, pos: pos, rot: (0, yaw, 0));

    /// <summary>A lamp post 7 m tall, its lamp towards +Z.</summary>
    public static JsonObject LampPost(string name, V3 pos, double yaw = 0) =>
        Place(Use("LampPost", "A lamp post, 7 m, its lamp towards +Z.", () => Unposed(Models.LampPost("LampPost", default))), name, pos: pos, rot: (0, yaw, 0));

    /// <summary>A soldier about 1.8 m tall facing +Z, standing or seated, with or without a rifle.</summary>
    public static JsonObject Soldier(string name, V3 pos, double yaw, bool sitting = false, bool rifle = true, bool active = true, string? id = null,
        string? tag = null, IEnumerable<JsonObject>? components = null) =>
        Place(Use((sitting ? "SeatedSoldier" : "Soldier") + (rifle ? "" : "Unarmed"), "A soldier in the shared uniform.",
            () => Unposed(Models.Soldier("Soldier", sitting: sitting, rifle: rifle))), name, pos: pos, rot: (0, yaw, 0), id: id, active: active,
            tag: tag, components: components);

    /// <summary>A landmine half dug in, tagged "bomb" (a trigger); touching it ends the run.</summary>
    public static JsonObject Mine(string name, V3 pos) =>
        Place(Use("Mine", "A landmine, tagged \"bomb\".", () => Unposed(Models.Mine("Mine", default))), name, pos: pos);

    /// <summary>A yellow diamond on a post with a black cross: mines ahead.</summary>
    public static JsonObject WarningSign(string name, V3 pos, double yaw) =>
        Place(Use("MineWarningSign", "A mines-ahead sign.", () => Unposed(Models.WarningSign("MineWarningSign", default, 0))), name, pos: pos, rot: (0, yaw, 0));

    /// <summary>A concrete road barrier with hazard stripes, 3 m long (solid).</summary>
    public static JsonObject BarrierBlock(string name, V3 pos, double yaw) =>
        Place(Use("BarrierBlock", "A concrete road barrier, 3 m; solid.", () => Unposed(Models.BarrierBlock("BarrierBlock", default, 0))), name, pos: pos, rot: (0, yaw, 0));

    /// <summary>The drawn body of Classic truck variant 1, 2 or 3 (cab, bed, wheels, lights), as the "Body" of a truck.</summary>
    public static JsonObject ClassicTruckBody(int variant, string name = "Body", V3? pos = null, double yaw = 0) =>
        Place(ClassicTruckBodyTemplate(variant), name, pos: pos, rot: (0, yaw, 0));

    public static string ClassicTruckBodyTemplate(int variant) => Use($"ClassicTruck{variant}", $"The body of Classic army truck {variant} (no physics).",
        () => Obj("ClassicTruck", null, Models.TruckBody(variant).Parts));
}
