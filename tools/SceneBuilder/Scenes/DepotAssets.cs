namespace Convoy.SceneBuilder.Scenes;

/// <summary>The few materials and sounds of the depot that the other scenes do not already have.</summary>
public static class DepotAssets
{
    public static JsonObject Materials() => new()
    {
        ["depot-dusk"] = new JsonObject { ["color"] = "#2a2c58", ["emission"] = "#f0925a" },
        ["depot-asphalt"] = new JsonObject { ["texture"] = "menu-concrete", ["color"] = "#77706a", ["tiling"] = 0.12 },
        ["depot-beacon"] = new JsonObject { ["color"] = "#ff9a2a", ["emission"] = "#d06010" },
        ["depot-sign"] = new JsonObject { ["color"] = "#e0b020", ["emission"] = "#504010" },
    };

    public static JsonObject Sounds() => new()
    {
        ["depot-whoosh"] = new JsonObject { ["recipe"] = "whoosh" },
    };
}
