using System.Globalization;
using Convoy.Engine.Services;

namespace Convoy.Game.State;

/// <summary>
/// Each Classic mission's most seconds left at the end point, and each parking level's fewest hits
/// on a won run; recorded by the missions, shown on the level buttons of the menus.
/// </summary>
public static class BestResults
{
    /// <summary>Records a Classic completion; true when it beats the stored best (or is the first).</summary>
    public static bool RecordClassic(Prefs prefs, int level, int secondsLeft)
    {
        if (level is < 1 or > GameModes.ClassicLevels || secondsLeft < 0) return false;
        if (Classic(prefs, level) is { } best && best >= secondsLeft) return false;
        prefs.SetInt(PrefKeys.BestTimeLeft(level), secondsLeft);
        return true;
    }

    /// <summary>Records a won parking level; true when it took fewer hits than the stored best (or is the first).</summary>
    public static bool RecordParking(Prefs prefs, int mode, int index, int hits)
    {
        if (PrefKeys.FewestHits(mode, index) is not { } key || hits < 0) return false;
        if (Parking(prefs, mode, index) is { } best && best <= hits) return false;
        prefs.SetInt(key, hits);
        return true;
    }

    /// <summary>The best seconds left of a Classic level, or null before its first completion (or for a damaged value).</summary>
    public static int? Classic(Prefs prefs, int level)
    {
        if (level is < 1 or > GameModes.ClassicLevels) return null;
        var key = PrefKeys.BestTimeLeft(level);
        return prefs.HasKey(key) && prefs.GetInt(key) is var s and >= 0 ? s : null;
    }

    /// <summary>The fewest hits of a parking level, or null before it was first won (or for a damaged value).</summary>
    public static int? Parking(Prefs prefs, int mode, int index) =>
        PrefKeys.FewestHits(mode, index) is { } key && prefs.HasKey(key) && prefs.GetInt(key) is var h and >= 0 ? h : null;

    /// <summary>"BEST 65 s LEFT" (in plain seconds, as the mission clock counts), or "BEST --" when there is none.</summary>
    public static string ClassicText(int? secondsLeft) => secondsLeft is { } s
        ? string.Format(CultureInfo.InvariantCulture, "BEST {0} s LEFT", s)
        : "BEST --";

    /// <summary>"BEST NO HITS", "BEST 1 HIT", "BEST 2 HITS", or "BEST --" when there is none.</summary>
    public static string ParkingText(int? hits) => hits switch
    {
        null => "BEST --",
        0 => "BEST NO HITS",
        1 => "BEST 1 HIT",
        var h => string.Format(CultureInfo.InvariantCulture, "BEST {0} HITS", h),
    };
}
