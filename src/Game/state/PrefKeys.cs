using System.Globalization;

namespace Convoy.Game.State;

/// <summary>
/// Every key the game keeps in the preferences store, spelled exactly as stored files have them
/// ("MainHomePenal", "winParticle" included). No other file spells a key.
/// </summary>
public static class PrefKeys
{
    // Economy and hand-off between scenes.
    /// <summary>int: the coin balance; never below 0.</summary>
    public const string TotalCoins = "TotalCoins";
    /// <summary>int: 0 Classic, 1 Modern, 2 Extreme (see <see cref="GameModes"/>).</summary>
    public const string Mode = "Mode";
    /// <summary>int: Classic level to play, 1 to 20.</summary>
    public const string Level = "Level";
    /// <summary>int: parking level to play, zero-based 0 to 9.</summary>
    public const string MyLevel = "MyLevel";
    /// <summary>int: vehicle to drive, 0 to 4 (garage position minus one).</summary>
    public const string Vehicle = "Vehicle";
    /// <summary>int: one-based level counter of the parking HUD's next and skip buttons.</summary>
    public const string Level_1 = "Level_1";
    /// <summary>int: truck chosen in the truck menu, 1 to 3; 0 counts as 1.</summary>
    public const string Taxi = "Taxi";

    // Progress.
    /// <summary>int: highest open Classic level index, 0 to 19; 4 or more also opens Modern mode.</summary>
    public const string LevelUnlockMode1 = "LevelUnlockMode1";
    /// <summary>int: highest open Modern level index, 0 to 9; 4 or more also opens Extreme mode.</summary>
    public const string LevelUnlockMode2 = "LevelUnlockMode2";
    /// <summary>int: highest open Extreme level index, 0 to 9.</summary>
    public const string LevelUnlockMode3 = "LevelUnlockMode3";
    /// <summary>int: 1 = vehicle at garage position 2 to 5 unlocked; anything else is locked.</summary>
    public const string Car2 = "Car2", Car3 = "Car3", Car4 = "Car4", Car5 = "Car5";
    /// <summary>string: "T" = truck 2 or 3 of the truck menu owned.</summary>
    public const string Taxi2Buy = "Taxi2Buy", Taxi3Buy = "Taxi3Buy";

    // Settings.
    /// <summary>int: 1 sound off, 2 sound on (the truck menu's music toggle), 0 never set.</summary>
    public const string Sound = "Sound";
    /// <summary>int: 1 = the steering wheel was in use when a pause or an intro switched it off.</summary>
    public const string SteerActive = "SteerActive";
    /// <summary>int: 3 = the level list's night-mode toggle is on.</summary>
    public const string NightMode = "NightMode";

    // Menu and presentation bookkeeping.
    /// <summary>string: present (normally "Y") once the privacy policy was accepted; only presence counts.</summary>
    public const string Policy = "Policy";
    /// <summary>int: 1, written each time the consent screen starts.</summary>
    public const string MainLoading = "MainLoading";
    /// <summary>int: 0, 1, 2: menu openings counter for the rate-us offer.</summary>
    public const string MainHomePenal = "MainHomePenal";
    /// <summary>int: 1 once the player pressed rate-us.</summary>
    public const string RateUsCheck = "RateUsCheck";
    /// <summary>int: 0, 1, 2: which win effect the next parking success shows.</summary>
    public const string winParticle = "winParticle";
    /// <summary>int: index of the house-ad picture to show next.</summary>
    public const string Ad = "Ad";
    /// <summary>string: local date ("yyyy-MM-dd") the daily reward was last collected.</summary>
    public const string DailyRewardDate = "DailyRewardDate";

    /// <summary>The unlock flag of a garage position (2 to 5), or null for position 1, which needs none.</summary>
    public static string? CarFlag(int position) => position switch { 2 => Car2, 3 => Car3, 4 => Car4, 5 => Car5, _ => null };

    /// <summary>int: 3 = level <paramref name="id"/> of the level list bought (also marked by the parking reward grant).</summary>
    public static string BoughtLevel(int id) => "Level" + id;

    /// <summary>int: 3 = parking level <paramref name="id"/> of the level list bought.</summary>
    public static string BoughtParkingLevel(int id) => "LevelP" + id;

    private static readonly string[] LevelWords =
    {
        "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven",
        "Twelve", "Thirteen", "Fourteen", "Fifteen", "Sixteen", "Seventeen", "Eighteen", "Nineteen", "Twenty",
    };

    /// <summary>string: "T" = Classic level <paramref name="level"/> (2 to 20) open in the truck menu; null outside 2 to 20.</summary>
    public static string? TruckMenuLevelUnlock(int level) => level is >= 2 and <= 20 ? $"Level{LevelWords[level - 2]}Unlock" : null;

    /// <summary>int: the most whole seconds left at the end point of Classic level <paramref name="level"/> (1 to 20); absent before its first completion.</summary>
    public static string BestTimeLeft(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>int: the fewest hits of a won run of parking level <paramref name="index"/> (0 to 9) of Modern or Extreme mode; null for another mode.</summary>
    public static string? FewestHits(int mode, int index) =>
        mode is GameModes.Modern or GameModes.Extreme && index is >= 0 and < GameModes.ParkingLevels
            ? $"FewestHits{mode.ToString(CultureInfo.InvariantCulture)}_{index.ToString(CultureInfo.InvariantCulture)}"
            : null;

    /// <summary>The unlock key of a mode, or null for an unknown mode.</summary>
    public static string? UnlockKey(int mode) => mode switch { GameModes.Classic => LevelUnlockMode1, GameModes.Modern => LevelUnlockMode2, GameModes.Extreme => LevelUnlockMode3, _ => null };
}
