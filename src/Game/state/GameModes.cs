namespace Convoy.Game.State;

/// <summary>The numbering every scene shares: modes, level counts, vehicle indices, scene names.</summary>
public static class GameModes
{
    public const int Classic = 0;
    public const int Modern = 1;
    public const int Extreme = 2;

    /// <summary>Classic levels are numbered 1 to 20 under "Level"; button i plays level i + 1.</summary>
    public const int ClassicLevels = 20;
    /// <summary>Parking levels are indexed 0 to 9 under "MyLevel" in each parking mode.</summary>
    public const int ParkingLevels = 10;
    /// <summary>Vehicle indices 0 to 4 under "Vehicle"; garage position = index + 1.</summary>
    public const int Vehicles = 5;

    /// <summary>A parking mode opens once the unlock key before it reaches this.</summary>
    public const int ModeOpensAt = 4;
    /// <summary>The lock pictures on the mode buttons already go at this value.</summary>
    public const int ModeLockHiddenAt = 3;
}

/// <summary>Scene names as the build list has them.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string Splash = "Splash";
    public const string GameMenu = "GameMenu";
    public const string MainMenu = "Main Menu";
    public const string Menu = "Menu";
    public const string GamePlay = "GamePlay";
    public const string ParkingMode = "ParkingMode";
}
