namespace Convoy.SceneBuilder.Scenes;

/// <summary>"ParkingMode", the parking levels of Modern and Extreme mode: a plain scene until its content lands.</summary>
public static class ParkingModeScene
{
    public const string Comment = "Parking range: a plain scene until its content lands. Written by tools/SceneBuilder.";

    public static List<JsonObject> Objects() => FlowScenes.Plain("Parking range",
        "The parking levels of Modern and Extreme mode\nwill be played here.", "Main Menu");
}
