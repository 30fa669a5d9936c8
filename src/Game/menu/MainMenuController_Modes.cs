using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

// Choosing a mode and a level, moving between the menu's panels, and the small menu buttons.
public sealed partial class MainMenuController
{
    /// <summary>Classic mode is never locked.</summary>
    public void OnClassicModeClick()
    {
        Prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
        LevelPanel?.SetActive(true);
        ModeSelection?.SetActive(false);
    }

    /// <summary>Opens the Modern level list, or, while Modern is locked, makes the next video open it.</summary>
    public void OnModrenModeClick()
    {
        if (Prefs.GetInt(PrefKeys.LevelUnlockMode1) < GameModes.ModeOpensAt)
        {
            SetRewardType(RewardTypes.OpenModern);
            return;
        }
        Prefs.SetInt(PrefKeys.Mode, GameModes.Modern);
        LevelPanelRadar?.SetActive(true);
        ModeSelection?.SetActive(false);
    }

    /// <summary>Opens the Extreme level list, or, while Extreme is locked, makes the next video open it.</summary>
    public void OnExtremeMoodClick()
    {
        if (Prefs.GetInt(PrefKeys.LevelUnlockMode2) < GameModes.ModeOpensAt)
        {
            SetRewardType(RewardTypes.OpenExtreme);
            return;
        }
        Prefs.SetInt(PrefKeys.Mode, GameModes.Extreme);
        ExtremeModeLevels?.SetActive(true);
        ModeSelection?.SetActive(false);
    }

    /// <summary>Records level button <paramref name="a"/> of the current mode and moves on to the garage.</summary>
    public void OnLevelClick(int a)
    {
        SceneObject? panel;
        switch (Prefs.GetInt(PrefKeys.Mode))
        {
            case GameModes.Classic:
                Prefs.SetInt(PrefKeys.Level, a + 1);
                Log.Write("Slected Level : " + Prefs.GetInt(PrefKeys.Level).ToString(CultureInfo.InvariantCulture));
                panel = LevelPanel;
                break;
            case GameModes.Modern:
                Prefs.SetInt(PrefKeys.MyLevel, a);
                panel = LevelPanelRadar;
                break;
            case GameModes.Extreme:
                Prefs.SetInt(PrefKeys.MyLevel, a);
                panel = ExtremeModeLevels;
                break;
            default:
                return; // a mode the game does not have: stay where we are
        }
        panel?.SetActive(false);
        Car_SelectionPenal?.SetActive(true);
        _mainMenuAllObjects?.SetActive(true);
        MainScreenPanel?.SetActive(false);
    }

    public void OpenCarPanelButton()
    {
        LevelPanel?.SetActive(false);
        LevelPanelRadar?.SetActive(false);
        ExtremeModeLevels?.SetActive(false);
        CarSelectionPanel?.SetActive(true);
    }

    public void CarPanelBackButton()
    {
        CarSelectionPanel?.SetActive(false);
        ModeSelection?.SetActive(true);
    }

    /// <summary>Back from the Classic and Modern level lists to the first screen (the Extreme list is left as it is).</summary>
    public void LevelPanelBackButton()
    {
        LevelPanel?.SetActive(false);
        LevelPanelRadar?.SetActive(false);
        MainScreenPanel?.SetActive(true);
    }

    /// <summary>Shows any object of the menu (a button binding with the object as argument).</summary>
    public void ShowObject(SceneObject target) => target?.SetActive(true);

    /// <summary>Hides any object of the menu (a button binding with the object as argument).</summary>
    public void HideObject(SceneObject target) => target?.SetActive(false);

    /// <summary>A short loading overlay: the daily reward steps aside until it is over.</summary>
    public void PlayBtnActivity()
    {
        LoadingPanel?.SetActive(true);
        DailyReward?.SetActive(false);
        Schedule(nameof(EndPlayBtnLoading), 3f);
    }

    public void EndPlayBtnLoading()
    {
        LoadingPanel?.SetActive(false);
        DailyReward?.SetActive(true);
    }

    /// <summary>Chooses what the next rewarded video grants.</summary>
    public void SetRewardType(int rewardType)
    {
        VideoRewardType = rewardType;
        Log.Write("Reward Type Set : " + rewardType.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Cycles the control scheme 0 → 1 → 2 → 0.</summary>
    public void MainContrller()
    {
        ControllerType = ControllerType is >= 0 and < 2 ? ControllerType + 1 : 0;
        Log.Write("ControllerType : " + ControllerType.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Once pressed, the rate-us offer does not come back.</summary>
    public void RateUs() => Prefs.SetInt(PrefKeys.RateUsCheck, 1);

    /// <summary>Opens an address (the store page) in the browser.</summary>
    public void OpenUrl([WebAddress] string str) => Context.Device.OpenUrl(str);

    /// <summary>There are no banner ads in this game.</summary>
    public void ShowBannerAd(string str) { }

    /// <summary>The menu camera does not move between positions.</summary>
    public void NextCameraPosition() { }
}
