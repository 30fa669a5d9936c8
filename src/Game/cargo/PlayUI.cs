using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Cargo;

/// <summary>
/// The cargo mission HUD: pause and resume, the control-type and light icons, and the buttons
/// that leave the level (restart, next, replay, menu). It lives in the HUD template, so when
/// <see cref="Truck"/> is not set it takes the active object tagged "Player" at start.
/// </summary>
public sealed class PlayUI : Behaviour
{
    /// <summary>Set by both "next" buttons; the truck menu reads and clears it to open on its level list (one per running game).</summary>
    public static bool IsNextLevelButtonClicked
    {
        get => SharedFlags.Current.IsNextLevelButtonClicked;
        set => SharedFlags.Current.IsNextLevelButtonClicked = value;
    }

    /// <summary>The in-play panel and the pause panel.</summary>
    public SceneObject? PlayPanel, PausePanel;
    /// <summary>The level environment, shown at start; may be left empty.</summary>
    public SceneObject? AllEnvironment;
    /// <summary>The player truck, whose steering-wheel mode a pause saves and restores.</summary>
    public SceneObject? Truck;
    /// <summary>The ads-loading panel of <see cref="PauseAdLoading"/>.</summary>
    public SceneObject? AdsLoadingPenal;
    /// <summary>The control-type button and the three icons it cycles through.</summary>
    public Image? TiltSteertouch;
    public Sprite? Tilt, Touch, Steer;
    /// <summary>The light button and its two icons.</summary>
    public Image? LightBtn;
    public Sprite? LightOn, LightOff;

    /// <summary>The frame-rate cap while a cargo mission runs.</summary>
    public const int FrameRate = 61;

    private int j;
    private bool lightOn;
    private bool _failOpen;

    private VehicleController? Vehicle => Truck?.GetComponent<VehicleController>();

    protected override void OnStart()
    {
        Truck ??= FindWithTag("Player");
        AllEnvironment?.SetActive(true);
        Time.Scale = 1f;
        Application.TargetFrameRate = FrameRate;
        if (GetComponent<MissionGuide>() is null)
        {
            var guide = new MissionGuide { PlayPanel = PlayPanel };
            Owner.AddComponent(guide);
        }
    }

    /// <summary>The guide on this HUD (objective, arrow, minimap, back to road).</summary>
    public MissionGuide? Guide => GetComponent<MissionGuide>();

    protected override void OnUpdate()
    {
        // Escape (or the gamepad's Start) pauses a mission being played and resumes it again.
        if (Input.PausePressed || Input.GetGamepadButtonDown(Engine.Input.GamepadButton.B) && PausePanel is { ActiveSelf: true })
        {
            // Only a pause or a resume takes the key: over the briefing, back is its Back button.
            if (PausePanel is { ActiveSelf: true }) { Context.Ui.ConsumeBack(); OnResumeClick(); }
            else if (CanPause) { Context.Ui.ConsumeBack(); OnPauseClick(); }
        }
        // Enter (or the gamepad's A) presses START: the arrows drive the truck, so no focus reaches it.
        if ((Input.GetKeyDown(Engine.Input.Key.Enter) || Input.GetGamepadButtonDown(Engine.Input.GamepadButton.A))
            && Mission is { IsStarted: false } waiting && Time.Scale > 0.5f)
            waiting.OnStartBtnClick();
        KeepCountdownFailPlayable();
    }

    private Gameplay? Mission => (Truck ??= FindWithTag("Player"))?.GetComponent<Gameplay>();

    // Not over the start card, an outcome card that ended play, or while the world already stands still.
    private bool CanPause =>
        PlayPanel is { ActiveInHierarchy: true } && Time.Scale > 0.5f && Mission is { } g && g.IsStarted
        && g.LevelComplete is not { ActiveInHierarchy: true }
        && (g.LevelFail is not { ActiveInHierarchy: true } || _failOpen);

    /// <summary>
    /// A fail from the countdown leaves the world running: the truck can still reach the end
    /// point. The fail card then lets the pointer through around it (the pedals and the wheel work)
    /// and says why; a completion after it is drawn above it, so its buttons can be pressed.
    /// </summary>
    private void KeepCountdownFailPlayable()
    {
        if (Mission is not { } g || g.LevelFail is not { } fail) return;
        if (fail.ActiveInHierarchy && g.FailReason.Length > 0 && fail.FindPath("Card/Text")?.GetComponent<Text>() is { } why) why.Value = g.FailReason;
        if (fail.ActiveInHierarchy && !_failOpen)
        {
            if (g.FailReason == Gameplay.TimeUpReason && Time.Scale > 0.5f)
            {
                _failOpen = true;
                if (fail.GetComponent<Image>() is { } shade)
                {
                    shade.RaycastTarget = false;
                    shade.Color = new Color(0, 0, 0, 0.12f);
                }
                // The wheel stays usable: this card does not cover it.
                if (fail.GetComponent<Ui.SteringOff>() is { Enabled: true } wheelOff) wheelOff.Enabled = false;
            }
        }
        if (g.LevelComplete is { ActiveInHierarchy: true } done && fail.ActiveInHierarchy
            && done.Transform.Parent == fail.Transform.Parent && done.Transform.SiblingIndex < fail.Transform.SiblingIndex)
            done.Transform.SetAsLastSibling();
    }

    public void OnPauseClick()
    {
        PlayPanel?.SetActive(false);
        PausePanel?.SetActive(true);
        if (Vehicle is { SteeringWheelMode: true } vehicle)
        {
            vehicle.SteeringWheelMode = false;
            Prefs.SetInt(PrefKeys.SteerActive, 1);
        }
        Time.Scale = 0f;
        Context.Audio.ListenerVolume = 0f;
    }

    public void OnResumeClick()
    {
        // "SteerActive" stays 1, so a later resume turns the wheel on again too.
        if (Prefs.GetInt(PrefKeys.SteerActive) == 1 && Vehicle is { } vehicle) vehicle.SteeringWheelMode = true;
        PausePanel?.SetActive(false);
        PlayPanel?.SetActive(true);
        Time.Scale = 1f;
        // A value other than 0, 1 or 2 leaves the volume at the pause's 0.
        Gameplay.ApplySoundSetting(Prefs, Context.Audio);
    }

    /// <summary>Swaps the light button's icon; it switches no light.</summary>
    public void OnLightOnOffClick()
    {
        if (LightBtn is not null) LightBtn.Sprite = lightOn ? LightOff : LightOn;
        lightOn = !lightOn;
    }

    /// <summary>Shows the next control icon: Tilt, Touch, Steer, Tilt...; it switches no steering mode.</summary>
    public void OnTitlSteertouchClick()
    {
        var icon = j switch { 0 => Tilt, 1 => Touch, _ => Steer };
        if (TiltSteertouch is not null) TiltSteertouch.Sprite = icon;
        j = (j + 1) % 3;
    }

    public void OnRestartClick()
    {
        Time.Scale = 1f;
        Context.SceneLoader.Load(SceneNames.GamePlay);
        Time.Scale = 1f;
    }

    public void OnRestartClickFail()
    {
        Time.Scale = 1f;
        Scenes.Load(SceneNames.GamePlay);
        Time.Scale = 1f;
    }

    public void OnHomeClickFail()
    {
        Time.Scale = 1f;
        Scenes.Load(SceneNames.Menu);
        Time.Scale = 1f;
    }

    public void OnMainMenuClick() => ToMenu();

    public void OnMainMenuBtnClick() => ToMenu();

    private void ToMenu()
    {
        Time.Scale = 1f;
        Context.SceneLoader.Load(SceneNames.Menu);
    }

    /// <summary>The next Classic level; after level 19 (or 20) the menu.</summary>
    public void OnNextLevelBtnClick()
    {
        IsNextLevelButtonClicked = true;
        Time.Scale = 1f;
        var level = Prefs.GetInt(PrefKeys.Level);
        if (level >= GameModes.ClassicLevels - 1)
        {
            Context.SceneLoader.Load(SceneNames.Menu);
            return;
        }
        Prefs.SetInt(PrefKeys.Level, level + 1);
        Context.SceneLoader.Load(SceneNames.GamePlay);
    }

    /// <summary>The next parking level, or the menu after the ninth.</summary>
    public void OnNextParkingLevelBtnClick()
    {
        IsNextLevelButtonClicked = true;
        Time.Scale = 1f;
        var level = Prefs.GetInt(PrefKeys.MyLevel);
        if (level > GameModes.ParkingLevels - 2)
        {
            Scenes.Load(SceneNames.Menu);
            return;
        }
        Prefs.SetInt(PrefKeys.MyLevel, level + 1);
        Scenes.Reload();
    }

    /// <summary>Plays the level before the stored one (level 1 replays level 1).</summary>
    public void OnLevelCompleteReplay()
    {
        var level = Prefs.GetInt(PrefKeys.Level);
        if (level is >= 2 and <= GameModes.ClassicLevels) Prefs.SetInt(PrefKeys.Level, level - 1);
        Time.Scale = 1f;
        Context.SceneLoader.Load(SceneNames.GamePlay);
    }

    public void OnUrlClick([WebAddress] string Url) => Context.Device.OpenUrl(Url);

    /// <summary>Shows the ads-loading panel for 2.5 real seconds, then the pause panel.</summary>
    public IEnumerator PauseAdLoading()
    {
        AdsLoadingPenal?.SetActive(true);
        yield return Wait.Realtime(1.5f);
        yield return Wait.Realtime(1f);
        AdsLoadingPenal?.SetActive(false);
        PausePanel?.SetActive(true);
    }
}
