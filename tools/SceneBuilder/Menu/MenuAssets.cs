/*
 * Holds the hub menu's look and sound as plain tables, each turned into JSON that
 * Catalogue.BuildAll stores under its own file. The tables are linked by name only: Materials
 * points at keys of Textures, and the models in Vehicles point at keys of Materials. No check is
 * made here, so a renamed key must be changed in each place that uses it.
 */
namespace Convoy.SceneBuilder.Menu;

/// <summary>Textures, sounds and materials of the hub menu (assets/textures.menu.json, sounds.menu.json, materials.menu.json).</summary>
public static class MenuAssets
{
    /// <summary>
    /// Turns name and value pairs into an object, keeping their order and passing each value
    /// through Node. If a name is given twice, the later value wins.
    /// </summary>
    private static JsonObject O(params (string, object?)[] f)
    {
        var o = new JsonObject();
        foreach (var (k, v) in f) o[k] = Node(v);
        return o;
    }

    /// <summary>
    /// Each call builds new nodes, so the result can be attached to a parent without clashing with
    /// an earlier one. A repeated key would replace the earlier entry silently, since the
    /// initializer uses the indexer.
    /// </summary>
    public static JsonObject Textures() => new()
    {
        ["menu-concrete"] = O(("recipe", "concrete"), ("color", "#8a8a84"), ("joints", true)),
        ["menu-wall"] = O(("recipe", "metal"), ("color", "#5e655a"), ("panels", true)),
        ["menu-hazard"] = O(("recipe", "stripes"), ("color", "#e0b020"), ("color2", "#1c1c1c"), ("count", 8), ("angle", 45)),
        ["menu-crate"] = O(("recipe", "wood"), ("color", "#8a6a3c"), ("planks", 5)),
        ["menu-camo-woodland"] = O(("recipe", "camouflage"), ("palette", "woodland"), ("size", 256)),
        ["menu-camo-desert"] = O(("recipe", "camouflage"), ("palette", "desert"), ("size", 256)),
        ["menu-camo-grey"] = O(("recipe", "camouflage"), ("palette", "snow"), ("size", 256)),
        ["menu-canvas"] = O(("recipe", "solid"), ("color", "#6b6a48"), ("grain", 0.18)),
        ["menu-plate"] = O(("recipe", "metal"), ("color", "#34383a"), ("panels", false)),
    };

    /// <summary>
    /// The parking HUD's click source also names menu-click, so that key is used beyond the menu.
    /// </summary>
    public static JsonObject Sounds() => new()
    {
        ["menu-click"] = O(("recipe", "click")),
        ["menu-coin-tick"] = O(("recipe", "coin-tick")),
        ["menu-theme"] = O(("recipe", "menu-music")),
    };

    /// <summary>
    /// A texture value here is a key of Textures, even where both tables use the same name, as with
    /// menu-wall. One texture can serve several materials: menu-door takes menu-wall too, with its
    /// own colour and a tiling of 0.35 instead of 0.2.
    /// </summary>
    public static JsonObject Materials() => new()
    {
        ["menu-floor"] = O(("texture", "menu-concrete"), ("tiling", 0.25)),
        ["menu-wall"] = O(("texture", "menu-wall"), ("tiling", 0.2)),
        ["menu-hazard"] = O(("texture", "menu-hazard"), ("tiling", 1)),
        ["menu-crate"] = O(("texture", "menu-crate")),
        ["menu-barrel"] = O(("color", "#5a6b34")),
        ["menu-barrel-red"] = O(("color", "#8e3324")),
        ["menu-sandbag"] = O(("color", "#b39a68")),
        ["menu-turntable"] = O(("texture", "menu-plate"), ("color", "#9aa0a4")),
        ["menu-turntable-ring"] = O(("color", "#e08a1e"), ("emission", "#a05a10")),
        ["menu-floor-line"] = O(("color", "#c89a20")),
        ["menu-door"] = O(("texture", "menu-wall"), ("color", "#8c9282"), ("tiling", 0.35)),
        ["menu-lamp"] = O(("color", "#fff4d6"), ("unlit", true)),
        ["menu-beam"] = O(("color", "#3a3f38")),
        ["menu-banner-star"] = O(("color", "#f2e6c2"), ("emission", "#605a40")),
        ["menu-jeep"] = O(("color", "#5f7040")),
        ["menu-sand"] = O(("texture", "menu-camo-desert")),
        ["menu-truck"] = O(("color", "#3f4f2c")),
        ["menu-truck-canvas"] = O(("texture", "menu-canvas")),
        ["menu-apc"] = O(("texture", "menu-camo-grey")),
        ["menu-rocket-body"] = O(("texture", "menu-camo-woodland")),
        ["menu-rocket"] = O(("color", "#d8d8cc")),
        ["menu-rocket-tip"] = O(("color", "#a83a2a")),
        ["menu-tyre"] = O(("color", "#1b1b1a")),
        ["menu-rim"] = O(("color", "#4a4d48")),
        ["menu-glass"] = O(("color", "#2a3a44"), ("emission", "#101a22")),
        ["menu-dark"] = O(("color", "#262a22")),
        ["menu-headlight"] = O(("color", "#fff6d0"), ("unlit", true)),
        ["menu-taillight"] = O(("color", "#d02a1a"), ("emission", "#801008")),
    };
}
