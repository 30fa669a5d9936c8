using System.Globalization;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// The truck menu: a main panel, twenty Classic levels on two pages, and a truck selection that
/// shows three army trucks one at a time with their speed and handling, sells trucks 2 and 3 for
/// coins and starts the cargo mission four seconds after play. Also the music toggle, the coin
/// labels, the quit dialog, the way to the parking menu and a hidden unlock-everything.
/// Which truck is shown is never kept here: the active object named "army truck N" says so.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    /// <summary>The 3D depot around the trucks; shown when the menu opens.</summary>
    public SceneObject? mainMenuEnv;
    /// <summary>Dark backdrop behind the main and level panels; hidden while the truck selection is open.</summary>
    public SceneObject? mainMenuBackGroundBlack;
    /// <summary>The three display trucks.</summary>
    public SceneObject? Taxi1, Taxi2, Taxi3;
    public SceneObject? TaxiSelectionPanel, MainMenuPanel, LevelsPanel, LoadingPanel, ExitPanel;
    /// <summary>Lock picture over a truck that is not owned.</summary>
    public SceneObject? TaxiLockImage;
    /// <summary>The twenty level buttons; entries 1 to 10 are page one. Each has a "LockImage" child.</summary>
    public List<Button> LevelButtons = new();
    /// <summary>The music toggle.</summary>
    public Button? sound;
    /// <summary>Play of the truck selection; pressable only while an owned truck is shown.</summary>
    public Button? OnTaxiSelectionPlayButton;
    /// <summary>Buy buttons of truck 2 and truck 3.</summary>
    public Button? BuyButton1, BuyButton2;
    /// <summary>Price tags of truck 2 and truck 3.</summary>
    public SceneObject? cashImage1, CashImage2;
    public Sprite? soundOn, soundOff;
    /// <summary>The mixer with the exposed "Music" parameter; the game's own mixer when not set.</summary>
    public AudioMixer? audio;
    /// <summary>Every label that shows the coin balance.</summary>
    public List<Text> CoinsText = new();
    public Slider? SpeedSlider, HandlingSlider;

    private bool isSoundOn = true;
    private int NewCash;
    private int i;

    /// <summary>The mixer parameter of the music volume.</summary>
    public const string MusicParameter = "Music";
    public const float MusicOff = -80f, MusicOn = 0f;
    /// <summary>Scaled seconds from play to the cargo mission.</summary>
    public const float PlayDelay = 4f;
    public const int Truck2Price = 5000, Truck3Price = 8000;
    /// <summary>Presses of the hidden unlock that only count; the next one unlocks.</summary>
    public const int UnlockAfter = 31;
    /// <summary>Build index of the parking menu.</summary>
    public const int ParkingBuildIndex = 3;
    public const string CargoScene = "GamePlay";

    public bool IsSoundOn => isSoundOn;
    public int CachedCoins => NewCash;
    public int UnlockPresses => i;

    private AudioMixer Mixer => audio ??= Context.Audio.Mixer;

    protected override void OnCreate()
    {
        mainMenuEnv?.SetActive(true);
        Time.Scale = 1f;
        Context.Audio.ListenerVolume = 1f;
        if (PlayUI.IsNextLevelButtonClicked)
        {
            PlayUI.IsNextLevelButtonClicked = false;
            MainMenuPanel?.SetActive(false);
            LevelsPanel?.SetActive(true);
        }
        switch (Prefs.GetInt(PrefKeys.Sound))
        {
            case 1:
                Mixer.SetFloat(MusicParameter, MusicOff);
                if (sound?.GetComponent<Image>() is { } off) off.Sprite = soundOff;
                isSoundOn = false;
                break;
            case 2:
                Mixer.SetFloat(MusicParameter, MusicOn);
                if (sound?.GetComponent<Image>() is { } on) on.Sprite = soundOn;
                isSoundOn = true;
                break;
        }
        UpdateCoins();
    }

    // The quit dialog is the truck menu's answer to back on every screen, so the menus' own back
    // handling must not press the dialog's No in the same frame.
    protected override void OnUpdate()
    {
        if (!Input.BackPressed) return;
        ExitPanel?.SetActive(true);
        Context.Ui.ConsumeBack();
    }

    public void UpdateCoins()
    {
        foreach (var label in CoinsText)
        {
            NewCash = Prefs.GetInt(PrefKeys.TotalCoins);
            if (label is not null) label.Value = NewCash.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void musicOnff(Image image)
    {
        if (isSoundOn)
        {
            Mixer.SetFloat(MusicParameter, MusicOff);
            if (image is not null) image.Sprite = soundOff;
            isSoundOn = false;
            Prefs.SetInt(PrefKeys.Sound, 1);
        }
        else
        {
            Mixer.SetFloat(MusicParameter, MusicOn);
            if (image is not null) image.Sprite = soundOn;
            isSoundOn = true;
            Prefs.SetInt(PrefKeys.Sound, 2);
        }
    }

    public void OnMainMenuPlayClick()
    {
        MainMenuPanel?.SetActive(false);
        LevelsPanel?.SetActive(true);
    }

    public void BackToHomeBtnClick()
    {
        LevelsPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
    }

    /// <summary>Level page two: buttons 11 to 20.</summary>
    public void OnLevelSelectionNextClick() => ShowPage(second: true);

    /// <summary>Level page one: buttons 1 to 10.</summary>
    public void OnLevelSelectionBackClick() => ShowPage(second: false);

    private void ShowPage(bool second)
    {
        for (var k = 0; k < LevelButtons.Count && k < 20; k++)
            LevelButtons[k]?.Owner.SetActive(k < 10 ? !second : second);
    }

    public void OnParkingClick() => Scenes.Load(ParkingBuildIndex);

    public void OnQuitClick() => Context.Device.Quit();

    /// <summary>The quit dialog: 1 quits, 0 closes the dialog, anything else does nothing.</summary>
    public void YesOrNoClick(int answer)
    {
        if (answer == 1) Context.Device.Quit();
        else if (answer == 0) ExitPanel?.SetActive(false);
    }

    public void ShowObject(SceneObject target) => target?.SetActive(true);

    public void HideObject(SceneObject target) => target?.SetActive(false);
}
