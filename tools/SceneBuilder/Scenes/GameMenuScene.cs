namespace Convoy.SceneBuilder.Scenes;

/// <summary>"GameMenu", the truck menu: a plain scene until its content lands.</summary>
public static class GameMenuScene
{
    public const string Comment = "Truck yard: a plain scene until its content lands. Written by tools/SceneBuilder.";

    public static List<JsonObject> Objects() => FlowScenes.Plain("Truck yard",
        "The truck menu will hold the twenty Classic levels,\nthe three trucks to buy and the music switch.", "Main Menu");
}
