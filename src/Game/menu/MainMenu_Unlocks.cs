using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

// The level locks: the buttons the cargo mission's unlock keys open, and the hidden unlock-all.
public sealed partial class MainMenu
{
    /// <summary>The lock picture child of every level button.</summary>
    public const string LockImageName = "LockImage";

    /// <summary>
    /// Opens each level button 2 to 20 whose key holds exactly "T" and hides its lock picture.
    /// Level one is never touched. The scene runs this before the level panel is used.
    /// </summary>
    public void UnlockAllLevels()
    {
        for (var level = 2; level <= 20 && level <= LevelButtons.Count; level++)
        {
            if (Prefs.GetString(PrefKeys.TruckMenuLevelUnlock(level)!) != "T") continue;
            if (LevelButtons[level - 1] is not { } button) continue;
            button.Enabled = true;
            button.Owner.FindChild(LockImageName)?.SetActive(false);
            if (level == 3) Log.Write("unlock2.2");
            else if (level == 4) Log.Write("unlock2.3");
        }
    }

    /// <summary>
    /// Counted: the first 31 presses in the life of the menu only count; the 32nd and every later
    /// one make levels 2 to 20 pressable (their lock pictures stay) and give trucks 2 and 3.
    /// </summary>
    public void UnlockLevelsAndCars()
    {
        if (i >= UnlockAfter)
        {
            for (var k = 1; k < 20 && k < LevelButtons.Count; k++)
                if (LevelButtons[k] is { } button) button.Enabled = true;
            Prefs.SetString(PrefKeys.Taxi2Buy, "T");
            Prefs.SetString(PrefKeys.Taxi3Buy, "T");
        }
        i++;
    }
}
