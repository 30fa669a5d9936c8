using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// The main menu: coin balance, mode locks, level buttons, the rate-us offer and the panels between
/// them (this file and MainMenuController_Modes.cs), the vehicle garage and unlocking
/// (MainMenuController_Garage.cs), the rewarded-video grant (MainMenuController_Rewards.cs) and the
/// offers that ask for a video (MainMenuController_Offers.cs). Everything it knows comes from the
/// preferences store when the scene opens; everything it hands to a level goes back there.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    /// <summary>Level panel of Classic mode.</summary>
    public SceneObject? LevelPanel;

    /// <summary>Level panel of Extreme mode.</summary>
    public SceneObject? ExtremeModeLevels;

    /// <summary>The garage screen, shown once a level has been chosen.</summary>
    public SceneObject? Car_SelectionPenal;

    /// <summary>Menu objects shown together with the garage screen.</summary>
    public SceneObject? _mainMenuAllObjects;

    /// <summary>Level panel of Modern mode.</summary>
    public SceneObject? LevelPanelRadar;

    /// <summary>The rate-us offer; the scene starts with it hidden.</summary>
    public SceneObject? RateUsStartPenal;

    /// <summary>The menu's first screen.</summary>
    public SceneObject? MainScreenPanel;

    /// <summary>The panel with the three mode buttons.</summary>
    public SceneObject? ModeSelection;

    /// <summary>The garage panel; hidden when a level scene is loaded.</summary>
    public SceneObject? CarSelectionPanel;

    /// <summary>Classic level buttons; index 0 plays level 1.</summary>
    public List<Button> Mode1Levels = new();

    /// <summary>Modern level buttons; index = parking level index.</summary>
    public List<Button> Mode2Levels = new();

    /// <summary>Extreme level buttons; index = parking level index.</summary>
    public List<Button> Mode3Levels = new();

    /// <summary>The coin balance; its object carries the counting text and its sound.</summary>
    public Text? TotalCoins;

    // Control-scheme choice cycled by MainContrller; nothing else reads it.
    [SceneField] private int ControllerType;

    /// <summary>Loading overlay; its image's fill amount is what LoadingDelay animates.</summary>
    public SceneObject? LoadingPanel;

    /// <summary>The daily-reward button, which the menu only hides and shows.</summary>
    public SceneObject? DailyReward;

    /// <summary>The Modern mode button; child index 2 is its lock picture.</summary>
    public SceneObject? Mode2Btn;

    /// <summary>The Extreme mode button; child index 2 is its lock picture.</summary>
    public SceneObject? Mode3Btn;

    /// <summary>What the next rewarded video grants (0 to 6, see OnEarnedRewardVideo).</summary>
    public int VideoRewardType;

    private const int LockPictureIndex = 2;

    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        if (TotalCoins is not null) TotalCoins.Value = Prefs.GetInt(PrefKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        ShowModeLocks();
        OpenLevelButtons(Mode1Levels, Prefs.GetInt(PrefKeys.LevelUnlockMode1));
        OpenLevelButtons(Mode2Levels, Prefs.GetInt(PrefKeys.LevelUnlockMode2));
        OpenLevelButtons(Mode3Levels, Prefs.GetInt(PrefKeys.LevelUnlockMode3));
        RotateRateUsOffer();
        Time.Scale = 1f;
        FirstPosition();
        PrepareOffers();
    }

    // The lock pictures already go at 3, one below the value that opens the mode (4).
    private void ShowModeLocks()
    {
        LockPicture(Mode2Btn)?.SetActive(Prefs.GetInt(PrefKeys.LevelUnlockMode1) < GameModes.ModeLockHiddenAt);
        LockPicture(Mode3Btn)?.SetActive(Prefs.GetInt(PrefKeys.LevelUnlockMode2) < GameModes.ModeLockHiddenAt);
    }

    private static SceneObject? LockPicture(SceneObject? modeButton) => modeButton?.GetChild(LockPictureIndex);

    /// <summary>
    /// Buttons 0 up to the unlock key are pressable, the rest not. A key past the last button opens
    /// them all and no more; a negative key (a damaged store) still leaves the first level open,
    /// as every mode's first level always is.
    /// </summary>
    private static void OpenLevelButtons(List<Button> buttons, int unlocked)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i] is { } b) b.Interactable = false;
        var last = Math.Min(Math.Max(unlocked, 0), buttons.Count - 1);
        for (var i = 0; i <= last; i++)
            if (buttons[i] is { } b) b.Interactable = true;
    }

    // Until the player rates the game, the offer comes on every third opening, the first on the third.
    private void RotateRateUsOffer()
    {
        var openings = Prefs.GetInt(PrefKeys.MainHomePenal);
        Log.Write("MainHomePenal = " + openings.ToString(CultureInfo.InvariantCulture));
        switch (openings)
        {
            case 0:
                RateUsStartPenal?.SetActive(false);
                Prefs.SetInt(PrefKeys.MainHomePenal, 1);
                break;
            case 1:
                RateUsStartPenal?.SetActive(false);
                Prefs.SetInt(PrefKeys.MainHomePenal, 2);
                break;
            case 2 when Prefs.GetInt(PrefKeys.RateUsCheck) == 0:
                RateUsStartPenal?.SetActive(true);
                Prefs.SetInt(PrefKeys.MainHomePenal, 0);
                break;
        }
    }
}
