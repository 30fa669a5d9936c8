/*
 * Connects the HUD's buttons and pause keys to the vehicle, the global clock, stored progress and
 * scene loading. At start it settles which vehicle the buttons drive and paints the shared
 * material; each frame it then checks for pause input. Pausing nearly stops time and puts the
 * steering wheel away, and resuming reverses both through the SteerActive preference, which
 * Player_Car_Collider also uses. The leaving handlers store the level first where it changes, and
 * put the time scale back to 1, since it is global and would otherwise follow into the next scene.
 */
using System.Collections;
using System.Globalization;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Parking;

/// <summary>
/// The parking HUD's button handlers: pause and resume, steering modes, music and sound, the map,
/// skip for coins, the complete panel's pages, and leaving for the next level, a restart or home.
/// Dresses the vehicles' shared paint with the chosen vehicle's skin.
/// </summary>
public sealed class playuiController : Behaviour
{
    /// <summary>
    /// Held in the game's ParkingState, so a value set just before a scene load can still be read
    /// afterwards.
    /// </summary>
    public static bool ScreenOff
    {
        get => GameContext.Current.State<ParkingState>().ScreenOff;
        set => GameContext.Current.State<ParkingState>().ScreenOff = value;
    }

    public static bool IsSplashShow
    {
        get => GameContext.Current.State<ParkingState>().IsSplashShow;
        set => GameContext.Current.State<ParkingState>().IsSplashShow = value;
    }

    public static bool IsNextLevelButtonClick
    {
        get => GameContext.Current.State<ParkingState>().IsNextLevelButtonClick;
        set => GameContext.Current.State<ParkingState>().IsNextLevelButtonClick = value;
    }

    public SceneObject? PauseCanvas;
    public SceneObject? CompleteLvlPart1;
    public SceneObject? CompleteLvlPart2;
    public SceneObject? AllControllers;
    public SceneObject? AdsLoadingPenal;
    public Sprite? music_ON, music_Off;
    public Sprite? soundOn, soundOff;
    public Image? btnSound;
    public Image? btnMusic;
    /// <summary>
    /// Music and sound both start as on with each new HUD; the toggles are not stored in Prefs.
    /// </summary>
    private bool MusicStatus = true;
    private bool SoundStatus = true;
    public AudioSource? BackgroundSound;
    public SceneObject? Truck;
    public Material? ArmyTruckMAt;
    public Texture? ArmyTruck1, ArmyTruck2, ArmyTruck3, ArmyTruck4, ArmyTruck5;
    /// <summary>
    /// The steering mode the next press will apply, not the one in use: 0 wheel, 1 buttons,
    /// otherwise tilt.
    /// </summary>
    private int Type;

    /// <summary>The price of skipping a level.</summary>
    public const int SkipPrice = 1000;
    /// <summary>The global time scale while paused: nearly stopped, not stopped.</summary>
    public const float PausedTimeScale = 0.00001f;

    /// <summary>
    /// Prefers Truck while it is active in the scene, then the level's PlayerCar, then the object
    /// tagged Player. Null when none is found or it has no controller.
    /// </summary>
    private VehicleController? Vehicle => (Truck is { ActiveInHierarchy: true } ? Truck : ParkingLevels.instance?.PlayerCar ?? FindWithTag("Player"))?.GetComponent<VehicleController>();

    protected override void OnStart()
    {
        Application.TargetFrameRate = ParkingLevels.FrameRate;
        // The scene holds five vehicles; the one shown is the one the buttons drive.
        if (Truck is not { ActiveInHierarchy: true }) Truck = ParkingLevels.instance?.PlayerCar ?? FindWithTag("Player") ?? Truck;
        // Stored vehicles 0 to 4 pick a skin. Another number, or an unassigned texture, leaves the
        // material as it is. The material is shared, so what is drawn with it changes together.
        var skin = Prefs.GetInt(PrefKeys.Vehicle) switch
        {
            0 => ArmyTruck1,
            1 => ArmyTruck2,
            2 => ArmyTruck3,
            3 => ArmyTruck4,
            4 => ArmyTruck5,
            _ => null,
        };
        if (skin is not null && ArmyTruckMAt is not null) ArmyTruckMAt.MainTexture = skin;
        PauseCanvas?.SetActive(false);
        ScreenOff = false;
    }

    protected override void OnUpdate()
    {
        // Escape, P or the gamepad's Start pause a level being driven and resume it (B resumes too).
        var paused = PauseCanvas is { ActiveSelf: true };
        // The B button counts only while paused, because && binds before ||; when driving it does
        // not pause.
        if (!(Input.PausePressed || paused && Input.GetGamepadButtonDown(Engine.Input.GamepadButton.B))) return;
        if (paused)
        {
            // The press is consumed before the panels change, so it is not left over for the UI's
            // own Back handling.
            Context.Ui.ConsumeBack();
            Resume();
        }
        else if (CanPause)
        {
            Context.Ui.ConsumeBack();
            OnPauseClick();
        }
    }

    // Only where the pause button itself could be pressed: while driving, not over the intro, the map,
    // a result panel (the world stands nearly still there) or a notice that Back closes.
    private bool CanPause => AllControllers is { ActiveInHierarchy: true } && Time.Scale > 0.5f && Context.Ui.FindBackButton() is null;

    /// <summary>
    /// Puts the wheel away and remembers it, then hides the controls and slows time. The low scale
    /// and hidden controls also make CanPause false until Resume.
    /// </summary>
    public void OnPauseClick()
    {
        if (Vehicle is { SteeringWheelMode: true } vehicle)
        {
            vehicle.SteeringWheelMode = false;
            Prefs.SetInt(PrefKeys.SteerActive, 1);
        }
        AllControllers?.SetActive(false);
        Time.Scale = PausedTimeScale;
        PauseCanvas?.SetActive(true);
    }

    public void Resume()
    {
        // Restores the wheel only if the preference says so; ControllerSetting writes 0 for
        // buttons and tilt, so those modes do not gain a wheel after a pause.
        if (Prefs.GetInt(PrefKeys.SteerActive) == 1 && Vehicle is { } vehicle) vehicle.SteeringWheelMode = true;
        AllControllers?.SetActive(true);
        PauseCanvas?.SetActive(false);
        Time.Scale = 1f;
    }

    /// <summary>Steering wheel, then the plain on-screen buttons, then tilt, then the wheel again.</summary>
    public void ControllerSetting()
    {
        var vehicle = Vehicle;
        // Each case applies its mode and names the next one, giving 0, 1, 2 and back to 0. The
        // preference is written even without a vehicle, so the choice still holds for a later
        // resume or opening.
        switch (Type)
        {
            case 0:
                if (vehicle is not null) { vehicle.SteeringWheelMode = true; vehicle.TiltMode = false; }
                Prefs.SetInt(PrefKeys.SteerActive, 1);
                Type = 1;
                break;
            case 1:
                if (vehicle is not null) { vehicle.SteeringWheelMode = false; vehicle.TiltMode = false; }
                Prefs.SetInt(PrefKeys.SteerActive, 0);
                Type = 2;
                break;
            default:
                if (vehicle is not null) { vehicle.SteeringWheelMode = false; vehicle.TiltMode = true; }
                Prefs.SetInt(PrefKeys.SteerActive, 0);
                Type = 0;
                break;
        }
    }

    public void MusicSetting()
    {
        // Acts on the current status and flips it at the end, so icon, audio source and flag stay
        // in step.
        if (MusicStatus)
        {
            if (btnMusic is not null) btnMusic.Sprite = music_Off;
            if (BackgroundSound is not null) BackgroundSound.Enabled = false;
        }
        else
        {
            if (btnMusic is not null) btnMusic.Sprite = music_ON;
            if (BackgroundSound is not null) BackgroundSound.Enabled = true;
        }
        MusicStatus = !MusicStatus;
    }

    public void SoundSetting()
    {
        if (SoundStatus)
        {
            if (btnSound is not null) btnSound.Sprite = soundOff;
            // Mutes at the listener instead of on single sources, so the music source's own
            // enabled state is left untouched.
            Context.Audio.ListenerVolume = 0f;
        }
        else
        {
            if (btnSound is not null) btnSound.Sprite = soundOn;
            Context.Audio.ListenerVolume = 1f;
        }
        SoundStatus = !SoundStatus;
    }

    public void MapButton() => Player_Car_Collider.instance?.OpenMap();

    public void CloseMapButton() => Player_Car_Collider.instance?.CloseMap();

    /// <summary>Pays 1000 coins to pass the level, or shows <paramref name="notHaveEnoughCoins"/>.</summary>
    public void SkipLevel(SceneObject notHaveEnoughCoins)
    {
        // Time runs again before the price check, so it is also restored when the player cannot
        // pay.
        Time.Scale = 1f;
        // Exactly 1000 coins is enough and leaves 0; 999 shows the notice and changes neither
        // coins nor levels.
        if (Prefs.GetInt(PrefKeys.TotalCoins) < SkipPrice)
        {
            notHaveEnoughCoins?.SetActive(true);
            return;
        }
        Coins.Add(Prefs, -SkipPrice);
        // Both level counters move up, the parking one and Level_1, without checking the mode. The
        // menu is loaded next, not the following level.
        Prefs.SetInt(PrefKeys.MyLevel, Prefs.GetInt(PrefKeys.MyLevel) + 1);
        Prefs.SetInt(PrefKeys.Level_1, Prefs.GetInt(PrefKeys.Level_1) + 1);
        Context.SceneLoader.Load(SceneNames.Menu);
        IsNextLevelButtonClick = true;
    }

    /// <summary>Closes a panel and lets time run again.</summary>
    public void ClosePanel(SceneObject panel)
    {
        Time.Scale = 1f;
        panel?.SetActive(false);
    }

    public void LvlCompleteProceedNext()
    {
        CompleteLvlPart1?.SetActive(false);
        CompleteLvlPart2?.SetActive(true);
    }

    public void NextClickParking()
    {
        Time.Scale = 1f;
        var level = Prefs.GetInt(PrefKeys.MyLevel);
        // Every index below the last goes up by one and reloads the parking scene; the last one
        // returns to the menu with MyLevel unchanged.
        if (level < GameModes.ParkingLevels - 1)
        {
            Prefs.SetInt(PrefKeys.MyLevel, level + 1);
            Context.SceneLoader.Load(SceneNames.ParkingMode);
            return;
        }
        // This flag belongs to PlayUI and is separate from the IsNextLevelButtonClick that
        // SkipLevel sets here.
        PlayUI.IsNextLevelButtonClicked = true;
        Context.SceneLoader.Load(SceneNames.Menu);
    }

    /// <summary>
    /// Advances Level_1 and loads the gameplay scene rather than the parking one. From 19 it stores
    /// 20 and plays on; from 20 it goes to the menu and stores nothing.
    /// </summary>
    public void NextClick()
    {
        Time.Scale = 1f;
        ScreenOff = true;
        var level = Prefs.GetInt(PrefKeys.Level_1);
        if (level >= 20)
        {
            Context.SceneLoader.Load(SceneNames.Menu);
            return;
        }
        Prefs.SetInt(PrefKeys.Level_1, level + 1);
        Context.SceneLoader.Load(SceneNames.GamePlay);
    }

    public void Restart()
    {
        // The stored mode picks the scene and the level preferences are not touched, so the same
        // level comes back.
        Context.SceneLoader.Load(Prefs.GetInt(PrefKeys.Mode) != GameModes.Classic ? SceneNames.ParkingMode : SceneNames.GamePlay);
        Time.Scale = 1f;
    }

    public void HomeClick()
    {
        Context.SceneLoader.Load(SceneNames.Menu);
        Time.Scale = 1f;
        // Left set in the shared game state, where it outlasts this HUD and the scene change.
        IsSplashShow = true;
    }

    public void OpenUrl(string str) => Context.Device.OpenUrl(str);

    /// <summary>
    /// Shows the loading panel for 2.5 seconds, then the pause panel. The waits use real time, so a
    /// nearly stopped game clock does not hold them up. It does not change the time scale or the
    /// controls itself.
    /// </summary>
    public IEnumerator PauseAdLoading()
    {
        AdsLoadingPenal?.SetActive(true);
        yield return Wait.Realtime(1.5f);
        yield return Wait.Realtime(1f);
        AdsLoadingPenal?.SetActive(false);
        PauseCanvas?.SetActive(true);
    }
}
