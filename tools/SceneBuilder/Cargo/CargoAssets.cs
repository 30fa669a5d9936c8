/*
 * Builds two JSON tables for the cargo world: texture recipes by name, and materials that refer to
 * those textures by name. Textures composes its entries with T, and Materials composes its own
 * with M; both return a new tree per call and share no state. The link between the tables is plain
 * text: Rock names cargo-ground-rock, for example, so renaming a texture means changing the
 * materials that use it too. Within a table a repeated name raises no error, because the later
 * entry replaces the earlier one.
 */
namespace Convoy.SceneBuilder.Cargo;

/// <summary>Textures and materials of the cargo world (assets/textures.cargo.json, materials.cargo.json).</summary>
public static class CargoAssets
{
    /// <summary>
    /// Makes one texture entry from a recipe name and whatever settings that recipe takes. The
    /// settings are not checked here, so a misspelt name goes into the JSON as written. Values may
    /// be text, numbers or booleans: cargo-junction-t passes World.JunctionR and Layout.RoadW
    /// directly, which keeps the painted arms in step with the road layout. Its 512 pixels over 26
    /// m come to about 20 pixels a metre.
    /// </summary>
    private static JsonObject T(string recipe, params (string, object?)[] f)
    {
        // The recipe goes in first and the settings follow in argument order, which JsonObject
        // keeps, so the output stays stable from run to run.
        var o = new JsonObject { ["recipe"] = recipe };
        // Assigning by key means a setting given twice keeps its last value, and one called recipe
        // would replace the recipe itself.
        foreach (var (k, v) in f) o[k] = Node(v);
        return o;
    }

    // Textures are painted the first time they are drawn, so a base coming into view paints its
    // walls then: everything that can appear mid-level is kept at 128 pixels to keep that quick.
    public static JsonObject Textures() => new()
    {
        ["cargo-ground-grass"] = T("grass", ("color", "#2c4322"), ("color2", "#394f28"), ("dry", "#4d4f31"), ("size", 256), ("seed", 5)),
        ["cargo-ground-rocky"] = T("grass", ("color", "#66763f"), ("color2", "#8b8d72"), ("dry", "#aaa496"), ("size", 256), ("seed", 9)),
        ["cargo-ground-rock"] = T("rock", ("color", "#8b857a"), ("size", 256), ("seed", 2)),
        // the snow levels' ground is dark in itself: their strong sun and full ambient bring it up to white
        ["cargo-ground-snow"] = T("snowfield", ("color", "#8a8e94"), ("shadow", "#68738a"), ("track", "#767e8e"), ("size", 256), ("seed", 4)),
        ["cargo-snowcap"] = T("snow", ("color", "#f1f5f9"), ("shadow", "#c3d0de"), ("size", 256), ("seed", 4)),
        ["cargo-ground-snowrock"] = T("rock", ("color", "#b9bec4"), ("size", 256), ("seed", 6)),
        ["cargo-leaves"] = T("leaves", ("color", "#2f5a26"), ("size", 128), ("seed", 1)),
        ["cargo-leaves-green"] = T("leaves", ("color", "#3f7a2b"), ("size", 128), ("seed", 2)),
        ["cargo-leaves-snow"] = T("leaves", ("color", "#2d4d2a"), ("snowy", true), ("size", 128), ("seed", 3)),
        ["cargo-bark"] = T("bark", ("color", "#5b4430"), ("size", 128), ("seed", 1)),
        ["cargo-bark-snow"] = T("bark", ("color", "#7d7470"), ("size", 128), ("seed", 2)),
        // truck paint, one per garage vehicle
        ["cargo-paint-woodland"] = T("camouflage", ("palette", "woodland"), ("size", 256), ("seed", 11)),
        ["cargo-paint-desert"] = T("camouflage", ("palette", "desert"), ("size", 256), ("seed", 12)),
        ["cargo-paint-snow"] = T("camouflage", ("palette", "snow"), ("size", 256), ("seed", 13)),
        ["cargo-paint-navy"] = T("camouflage", ("palette", "navy"), ("size", 256), ("seed", 14)),
        ["cargo-paint-redbrown"] = T("camouflage", ("palette", "redbrown"), ("size", 256), ("seed", 15)),
        ["cargo-uniform-green"] = T("camouflage", ("palette", "woodland"), ("scale", 2), ("size", 128), ("seed", 21)),
        ["cargo-uniform-brown"] = T("camouflage", ("palette", "desert"), ("scale", 2), ("size", 128), ("seed", 22)),
        ["cargo-road"] = T("asphalt", ("markings", "both"), ("size", 256), ("seed", 3)),
        ["cargo-road-plain"] = T("asphalt", ("markings", "none"), ("size", 256), ("seed", 4)),
        // junction squares, 26 m across (twice World.JunctionR) for the 10 m roads: a T open to the north, a crossroads
        ["cargo-junction-t"] = T("junction", ("arms", "esw"), ("extent", World.JunctionR), ("width", Layout.RoadW), ("size", 512), ("seed", 3)),
        ["cargo-junction-cross"] = T("junction", ("arms", "nesw"), ("extent", World.JunctionR), ("width", Layout.RoadW), ("size", 512), ("seed", 3)),
        ["cargo-concrete"] = T("concrete", ("size", 128), ("seed", 1)),
        ["cargo-wall"] = T("wall", ("color", "#9a9788"), ("size", 128), ("seed", 2)),
        ["cargo-brick"] = T("brick", ("size", 128), ("seed", 3)),
        ["cargo-sandbag"] = T("sand", ("color", "#b5a27a"), ("size", 128), ("seed", 4)),
        ["cargo-metal"] = T("metal", ("color", "#59623f"), ("panels", true), ("size", 128), ("seed", 5)),
        ["cargo-metal-grey"] = T("metal", ("color", "#6d7074"), ("panels", true), ("size", 128), ("seed", 6)),
        ["cargo-container"] = T("metal", ("color", "#4a5a34"), ("panels", true), ("size", 128), ("seed", 7)),
        ["cargo-wood"] = T("wood", ("color", "#8a6a45"), ("size", 128), ("seed", 8)),
        ["cargo-crate"] = T("wood", ("color", "#6f6a3c"), ("planks", 4), ("size", 128), ("seed", 9)),
        ["cargo-dirt"] = T("dirt", ("color", "#6a5842"), ("size", 128), ("seed", 10)),
        ["cargo-water"] = T("water", ("color", "#24566e"), ("color2", "#3f8aa6"), ("size", 256), ("seed", 11)),
        ["cargo-hazard"] = T("stripes", ("color", "#f2c200"), ("color2", "#1b1b1b"), ("count", 6), ("angle", 45), ("size", 128)),
        ["cargo-redwhite"] = T("stripes", ("color", "#d8332a"), ("color2", "#f2f2f2"), ("count", 5), ("angle", 90), ("size", 128)),
        ["cargo-bay"] = T("stripes", ("color", "#e0b21c"), ("color2", "#3c3e42"), ("count", 8), ("angle", 45), ("size", 128)),
        ["cargo-finish"] = T("checker", ("color", "#f2f2f2"), ("color2", "#1e1e1e"), ("cells", 8), ("size", 128)),
        ["cargo-canvas"] = T("solid", ("color", "#6b6a45"), ("grain", 0.12), ("size", 64)),
        ["cargo-tent"] = T("solid", ("color", "#6e7348"), ("grain", 0.1), ("size", 64)),
        ["cargo-burnt"] = T("solid", ("color", "#2a2624"), ("grain", 0.35), ("size", 64)),
        ["cargo-mountain"] = T("rock", ("color", "#7a7468"), ("size", 256), ("seed", 31)),
        // headlight pool on the road: bright by the bumper, gone at its far end
        ["cargo-beam"] = T("gradient", ("top", "#fff4d000"), ("bottom", "#fff4d050"), ("size", 64)),
    };

    /// <summary>
    /// Makes one material entry, leaving out whatever the caller did not give. The first two
    /// parameters are both text, and a single positional argument is the colour: Trees therefore
    /// has to write texture: by name, or cargo-leaves would end up as its colour. Colours have six
    /// hex digits, or eight when the last two give the opacity: Water's d8 is 216 of 255, about 85
    /// percent, and HeliBeam's 2e is 46 of 255, about 18 percent.
    /// </summary>
    private static JsonObject M(string color = "#ffffff", string? texture = null, double? tiling = null, bool? unlit = null, string? emission = null)
    {
        // The colour is the one key that is present in all entries; a call that names only a
        // texture gets white.
        var m = new JsonObject { ["color"] = color };
        // An omitted argument leaves its key out instead of writing a JSON null. Glass, given a
        // colour and an emission, becomes an object with just those two keys.
        if (texture is not null) m["texture"] = texture;
        // The test is for null, not for a default value, so Water's tiling of 1.0 is written, and
        // a zero would be too.
        if (tiling is not null) m["tiling"] = tiling;
        // Likewise an explicit false would be written, which is different from leaving the key
        // out.
        if (unlit is not null) m["unlit"] = unlit;
        if (emission is not null) m["emission"] = emission;
        return m;
    }

    /// <summary>
    /// Keys are the names by which a material is looked up, so they matter as much as the values.
    /// The first four name one starting texture out of several variants: ArmyTruck begins with the
    /// woodland paint, while desert, snow, navy and redbrown paints stand beside it in Textures.
    /// Several materials share a texture and differ in colour, as TruckChassis, Grille, FuelDrum,
    /// FuelTank and RoofRed do with cargo-metal-grey, so a change to that texture shows on all of
    /// them. Opacity close to full is deliberate: the junctions' fe is 254 of 255 and counts as not
    /// opaque.
    /// </summary>
    public static JsonObject Materials() => new()
    {
        // shared, retextured by the level set-up and themes
        ["ArmyTruck"] = M(texture: "cargo-paint-woodland", tiling: 0.5),
        ["Trees"] = M(texture: "cargo-leaves"),
        ["TreeTrunk"] = M(texture: "cargo-bark"),
        ["Soldier"] = M(texture: "cargo-uniform-green"),
        // skies: colour overhead, emission at the horizon
        ["DaySky"] = M("#3f7fc4", emission: "#cfe2ee"),
        ["SnowSky"] = M("#9aa6b2", emission: "#e9edf1"),
        ["RainySky"] = M("#262b31", emission: "#58616b"),
        ["NightSky"] = M("#03060f", emission: "#16203a"),
        ["TruckChassis"] = M("#2c2f2a", "cargo-metal-grey"),
        ["Tyre"] = M("#1b1b1b"),
        ["Grille"] = M("#1f221d", "cargo-metal-grey"),
        ["Glass"] = M("#2d3c4a", emission: "#0b1218"),
        ["Headlight"] = M("#fff6d8", unlit: true),
        ["TailLight"] = M("#d8261c", emission: "#7a0c06"),
        ["Canvas"] = M("#ffffff", "cargo-canvas"),
        ["Wood"] = M("#ffffff", "cargo-wood"),
        ["AmmoCrate"] = M("#ffffff", "cargo-crate"),
        ["FuelDrum"] = M("#8c2a1e", "cargo-metal-grey"),
        ["Container"] = M("#ffffff", "cargo-container"),
        ["Strap"] = M("#d9a520"),
        ["FuelTank"] = M("#c9c4b4", "cargo-metal-grey"),
        ["Gunmetal"] = M("#33363a"),
        ["Skin"] = M("#c8946a"),
        ["Helmet"] = M("#4d5a33", "cargo-metal"),
        ["Webbing"] = M("#3c4427"),
        ["Boots"] = M("#1d1a17"),
        ["Road"] = M("#ffffff", "cargo-road"),
        ["RoadPlain"] = M("#ffffff", "cargo-road-plain"),
        // a hair short of opaque: drawn after the ground, so the ground shows round the painted verge
        ["JunctionT"] = M("#fffffffe", "cargo-junction-t"),
        ["JunctionCross"] = M("#fffffffe", "cargo-junction-cross"),
        ["Concrete"] = M("#ffffff", "cargo-concrete"),
        ["Wall"] = M("#ffffff", "cargo-wall"),
        ["Barracks"] = M("#c9c0a4", "cargo-concrete"),
        ["Brick"] = M("#ffffff", "cargo-brick"),
        ["RoofGreen"] = M("#ffffff", "cargo-metal"),
        ["RoofRed"] = M("#8a3a2a", "cargo-metal-grey"),
        ["Door"] = M("#3f3a30", "cargo-wood"),
        ["Window"] = M("#24303a", emission: "#1e2a20"),
        ["GateMetal"] = M("#ffffff", "cargo-metal"),
        ["Sandbag"] = M("#ffffff", "cargo-sandbag"),
        ["Tent"] = M("#ffffff", "cargo-tent"),
        ["TentDark"] = M("#2e3220"),
        ["Flag"] = M("#c43a2a", emission: "#200a06"),
        ["FlagGreen"] = M("#3c7a33", emission: "#0a1a08"),
        ["Hazard"] = M("#ffffff", "cargo-hazard"),
        ["BarrierStripes"] = M("#ffffff", "cargo-redwhite"),
        ["LoadingBay"] = M("#ffffff", "cargo-bay"),
        ["BayLine"] = M("#f2c230", emission: "#302408"),
        ["Finish"] = M("#ffffff", "cargo-finish", emission: "#101010"),
        ["FinishGlow"] = M("#6cff6a", unlit: true),
        ["Water"] = M("#ffffffd8", "cargo-water", tiling: 1.0),
        ["Rock"] = M("#ffffff", "cargo-ground-rock"),
        ["Mountain"] = M("#bdb6aa", "cargo-mountain"),
        ["SnowCap"] = M("#ffffff", "cargo-snowcap"),
        ["Dirt"] = M("#ffffff", "cargo-dirt"),
        ["Crater"] = M("#2a241e"),
        ["Scorch"] = M("#3a3430"),
        ["Burnt"] = M("#ffffff", "cargo-burnt"),
        ["Fire"] = M("#ffd36a", unlit: true),
        ["Flame"] = M("#ff7a1ccc", unlit: true),
        ["Mine"] = M("#3a3f2a", "cargo-metal"),
        ["MineLight"] = M("#ff2a1a", unlit: true),
        ["SignBlue"] = M("#1f56a8", emission: "#06142a"),
        ["SignRed"] = M("#c8261c", emission: "#2a0604"),
        ["SignYellow"] = M("#f2c200", emission: "#2a2000"),
        ["LampGlow"] = M("#fff2c0", unlit: true),
        ["Reflector"] = M("#e8e8e8", emission: "#6a6a60"),
        ["ReflectorRed"] = M("#d8d8d8", emission: "#703018"),
        ["HeadlightBeam"] = M("#fffffffa", "cargo-beam", tiling: 0.3, unlit: true),
        ["HeliBody"] = M("#ffffff", "cargo-paint-woodland", tiling: 0.5),
        ["Rotor"] = M("#1e2022"),
        ["HeliBeam"] = M("#fff3b02e", unlit: true),
        ["Searchlight"] = M("#fff8d8", unlit: true),
        ["Snowdrift"] = M("#ffffff", "cargo-ground-snow"),
    };
}
