namespace Convoy.Game.Cargo;

/// <summary>How a Classic level looks: the sky, ground and trees it switches to.</summary>
public enum LevelTheme
{
    /// <summary>Rocky ground under the scene's own day sky.</summary>
    Rocky,
    /// <summary>Snow on the ground and a grey sky.</summary>
    Snow,
    /// <summary>Rain and a dark sky.</summary>
    Rain,
    /// <summary>Night; the helicopter's searchlight is on.</summary>
    Night,
    /// <summary>Snow, with snowy trees as well.</summary>
    SnowyWoods,
}

/// <summary>
/// One Classic level: the truck it is played with, what it loads, where it starts, the loading
/// zone and base it runs between, the templates that make it and its theme and time limit.
/// The game builds levels from this table and the level builder lays out the world from it.
/// </summary>
/// <param name="Truck">Truck variant 1 to 3.</param>
/// <param name="Load">0: four soldiers board; 1 to 3: that cargo load goes on the bed.</param>
/// <param name="Start">Index of the start point the truck is placed on, or null to leave it where the scene has it.</param>
/// <param name="Zone">Loading zone 1 to 4.</param>
/// <param name="EndBase">The base (1 to 4) whose end point finishes the level.</param>
/// <param name="Bases">Templates made before the truck is placed (the bases, in this order).</param>
/// <param name="Resources">The road blocks, mines and wrecks of the level.</param>
/// <param name="TurnSet">Turn signs and turn triggers: set 1 or 2.</param>
/// <param name="Checkpost">The checkpost comes after the end point.</param>
/// <param name="ZoneFirst">The loading zone is made before the resources.</param>
public sealed record ClassicLevel(int Level, int Truck, int Load, int? Start, int Zone, int EndBase, string[] Bases,
    string Resources, int TurnSet, LevelTheme Theme, int Time, bool Checkpost = false, bool ZoneFirst = false)
{
    private static readonly string[] Words = ["One", "Two", "Three", "Four"];

    public string ZoneTemplate => "ParkingBase" + Words[Zone - 1];
    public string EndPointTemplate => "EndPointBase" + EndBase;
    public string TurnSignTemplate => TurnSet == 1 ? "TurnSign" : "TurnSign2";
    public string TurnCollidersTemplate => TurnSet == 1 ? "RoadTurnColliders" : "RoadTurnColliders2";

    /// <summary>Templates made after the truck is placed, in order.</summary>
    public IEnumerable<string> After
    {
        get
        {
            if (ZoneFirst) { yield return ZoneTemplate; yield return Resources; }
            else { yield return Resources; yield return ZoneTemplate; }
            yield return EndPointTemplate;
            if (Checkpost) yield return ClassicLevels.CheckpostTemplate;
            yield return TurnSignTemplate;
            yield return TurnCollidersTemplate;
        }
    }
}

/// <summary>The twenty Classic levels.</summary>
public static class ClassicLevels
{
    public const string CheckpostTemplate = "MiltaryCheckPost";

    private const string B1 = "MilitaryBaseOne", B2 = "MilitaryBaseTwo", B3 = "MilitaryBaseThree", B4 = "MilitaryBaseFour";

    public static readonly IReadOnlyList<ClassicLevel> All =
    [
        new(1, 2, 0, null, 1, 2, [B1, B2], "Level1Resources", 1, LevelTheme.Rocky, 200),
        new(2, 2, 0, 1, 2, 1, [B1, B2], "Level1Resources", 2, LevelTheme.Snow, 200),
        new(3, 3, 1, 2, 3, 4, [B3, B4], "Level3Resources", 1, LevelTheme.Rocky, 200, ZoneFirst: true),
        new(4, 2, 0, 3, 4, 3, [B3, B4], "Level3Resources", 2, LevelTheme.Rocky, 200),
        new(5, 3, 3, 0, 1, 4, [B1, B4], "Level5Resources", 2, LevelTheme.Rocky, 200),
        new(6, 1, 0, 3, 4, 1, [B1, B4], "Level5Resources", 1, LevelTheme.Rain, 180, Checkpost: true),
        new(7, 2, 0, 3, 4, 2, [B4, B3, B2], "Level7Resources", 2, LevelTheme.Rain, 180),
        new(8, 2, 0, 0, 1, 3, [B1, B3, B2], "Level8Resources", 1, LevelTheme.Rain, 180),
        new(9, 3, 2, 0, 1, 2, [B1, "Base2WarSeen"], "Level1Resources", 1, LevelTheme.Rain, 180),
        new(10, 1, 0, 1, 2, 4, [B2, B3, "Base4WarSeen"], "Level7Resources", 1, LevelTheme.Rain, 180),
        new(11, 1, 0, 2, 3, 1, [B3, B4, B1, CheckpostTemplate], "Level11Resources", 1, LevelTheme.Night, 180),
        new(12, 2, 0, 0, 1, 3, [B3, B4, B1, CheckpostTemplate], "Level11Resources", 2, LevelTheme.Night, 180),
        new(13, 2, 0, 0, 1, 2, [B1, B2], "Level1Resources", 1, LevelTheme.Night, 180),
        new(14, 3, 1, 1, 2, 1, [B2, B1], "Level1Resources", 2, LevelTheme.Night, 180),
        new(15, 3, 2, 3, 4, 2, [B4, B3, B2], "Level7Resources", 2, LevelTheme.Night, 180),
        new(16, 3, 3, 1, 2, 4, [B4, B3, B2], "Level7Resources", 1, LevelTheme.SnowyWoods, 180),
        new(17, 1, 0, 1, 2, 1, [B2, B3, B4, B1], "Level17Resources", 1, LevelTheme.SnowyWoods, 160, Checkpost: true),
        new(18, 2, 0, 0, 1, 2, [B1, B4, B3, "Base2WarSeenSnow"], "Level17Resources", 2, LevelTheme.SnowyWoods, 160, Checkpost: true),
        new(19, 3, 2, 3, 4, 1, [B4, B1, B3, B2], "Level19Resources", 2, LevelTheme.SnowyWoods, 160),
        new(20, 3, 3, 0, 1, 4, [B1, "Base4WarSeen", B3, B2], "Level19Resources", 1, LevelTheme.SnowyWoods, 160),
    ];

    /// <summary>The row of a level, or null outside 1 to 20.</summary>
    public static ClassicLevel? Row(int level) => level >= 1 && level <= All.Count ? All[level - 1] : null;
}
