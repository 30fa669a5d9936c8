/*
 * Turns what the vehicle touches and hits into one outcome for the level. The start step runs the
 * opening sequence; after that, obstacle hits arrive through colissionDetect and coins, mines and
 * the bay through trigger tags. The paths that end a level check isAdShow and set it before
 * starting their sequence, so the first outcome wins and later contacts cannot start another. The
 * outcome sequences wait in real time and end by nearly stopping the global clock, which the next
 * run's start sets back to 1. Steering mode, level, mode and unlocks live in Prefs, so they carry
 * over when the scene reloads.
 */
using System.Collections;
using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Parking;

/// <summary>
/// Runs a parking level on the player vehicle: the 8-second opening, the collision allowance,
/// coins, mines and the parking spot, exactly one outcome (success or failure, each a timed
/// sequence that ends on a panel with time nearly stopped), the mode's unlock, and the map view.
/// </summary>
public sealed class Player_Car_Collider : Behaviour
{
    /// <summary>The running level's vehicle, reached by the obstacles and the HUD.</summary>
    public static Player_Car_Collider? instance
    {
        // Kept in the running game's state rather than a static field; null until a vehicle's
        // OnStart has run.
        get => GameContext.Current.State<ParkingState>().Car;
        set => GameContext.Current.State<ParkingState>().Car = value;
    }

    public SceneObject? _DrvCamTransform;
    public SceneObject? _DrvCam;
    public SceneObject? _StartAnimCam;
    public SceneObject? EndAnimCam;
    public SceneObject? MapCam;
    public SceneObject? MapButton;
    public SceneObject? CloseMapButton;
    public SceneObject? MinesFire;
    public SceneObject? _Drv_Break;
    public SceneObject? _ReverseLigth1, _ReverseLigth2;
    public SceneObject? ParkingLoading;
    public Text? CollisionText;
    /// <summary>
    /// Hits still allowed. With 3, the first three hits bring it to 0 and the fourth loses the
    /// level.
    /// </summary>
    public int colision = 3;

    // Hits taken on this run, for the level's best result.
    private int _hits;

    /// <summary>Hits taken on this run so far.</summary>
    public int Hits => _hits;
    public SceneObject? fADE;
    public SceneObject? WinParticles1, WinParticles2, WinParticles3;
    public SceneObject? PreComplitionEffects;
    public SceneObject? CompletePenal;
    public SceneObject? PreFailedEffects;
    public SceneObject? FailedPenal;
    public SceneObject? All_Controls;
    public string coinParticle = "";

    /// <summary>
    /// Latch for the outcome: once true it stays true for this instance, and both the failure and
    /// success paths test it first.
    /// </summary>
    private bool isAdShow;

    /// <summary>Seconds of real time the opening keeps the controls hidden.</summary>
    public const float OpeningSeconds = 8f;
    /// <summary>The global time scale under a result panel.</summary>
    public const float PanelTimeScale = 0.000001f;

    /// <summary>An outcome has started (success or failure).</summary>
    public bool OutcomeStarted => isAdShow;

    /// <summary>The opening is over and the controls are the player's.</summary>
    public bool OpeningDone { get; private set; }

    /// <summary>Which outcome started: null while the level is open.</summary>
    public bool? Won { get; private set; }

    /// <summary>The level was lost on a mine (rather than on the fourth hit).</summary>
    public bool LostOnMine { get; private set; }

    /// <summary>
    /// Looked up on each read and null when the component is absent, so callers pattern-match
    /// before use.
    /// </summary>
    private VehicleController? Vehicle => GetComponent<VehicleController>();
    private Rigidbody? Body => GetComponent<Rigidbody>();
    private Camera? DrvCamera => _DrvCam?.GetComponent<Camera>();

    protected override void OnStart()
    {
        // A result panel leaves the global scale at nearly zero and Restart and Next do not reset
        // it, so a reloaded level would stand still without this.
        Time.Scale = 1f;
        instance = this;
        ShowAllowance();
        if (_DrvCam is not null && _DrvCamTransform is not null)
        {
            _DrvCam.Transform.Position = _DrvCamTransform.Transform.Position;
            _DrvCam.Transform.Rotation = _DrvCamTransform.Transform.Rotation;
        }
        StartSequence(StartCamAnimFun());
    }

    private void ShowAllowance()
    {
        if (CollisionText is not null) CollisionText.Value = colision.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Turns the steering wheel off, remembering that it was on.</summary>
    private void StoreSteering()
    {
        // Writes 1 but never 0: a wheel that is already off leaves the stored choice as it was.
        // Calling this twice in a row therefore does not lose the memory of the first call.
        if (Vehicle is { SteeringWheelMode: true } vehicle)
        {
            vehicle.SteeringWheelMode = false;
            Prefs.SetInt(PrefKeys.SteerActive, 1);
        }
    }

    private void SetDrvCamera(bool on)
    {
        if (DrvCamera is { } camera) camera.Enabled = on;
    }

    /// <summary>
    /// Kinematic holds the vehicle in place for the outcomes and the map, since physics forces no
    /// longer move it.
    /// </summary>
    private void SetKinematic(bool on)
    {
        if (Body is { } body) body.IsKinematic = on;
    }

    /// <summary>
    /// Hides the driving view and controls, waits out the opening in real time, then hands both
    /// back. The wheel is put away first so it can be restored from Prefs afterwards.
    /// </summary>
    private IEnumerator StartCamAnimFun()
    {
        StoreSteering();
        fADE?.SetActive(true);
        All_Controls?.SetActive(false);
        SetDrvCamera(false);
        _StartAnimCam?.SetActive(true);
        yield return Wait.Realtime(OpeningSeconds);
        // The fade object is already active from the first step, so it is switched off and on
        // again to make its enable step run a second time.
        if (fADE is not null)
        {
            fADE.SetActive(false);
            fADE.SetActive(true);
        }
        // The stored 1 may also come from an earlier run, where an outcome put the wheel away;
        // this is where it returns.
        if (Prefs.GetInt(PrefKeys.SteerActive) == 1 && Vehicle is { } vehicle) vehicle.SteeringWheelMode = true;
        All_Controls?.SetActive(true);
        _StartAnimCam?.SetActive(false);
        SetDrvCamera(true);
        OpeningDone = true;
    }

    /// <summary>One obstacle hit: uses up a unit of the allowance, or loses the level when none is left.</summary>
    public void colissionDetect()
    {
        if (colision <= 0)
        {
            AllowanceExhausted();
            return;
        }
        // Reached only with allowance left, so the count never drops below 0. The losing hit
        // returns earlier and is not added to _hits, which ends at 3 when starting from 3.
        colision--;
        _hits++;
        ShowAllowance();
    }

    private void AllowanceExhausted()
    {
        if (isAdShow) return;
        // Turns off the vehicle's own box once the level is lost.
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        Log.Write("isAdShow" + (isAdShow ? "True" : "False"));
        isAdShow = true;
        Won = false;
        StartSequence(FailedFun());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.Owner;
        if (target.Tag == "Coin")
        {
            // An unknown template name is logged instead of instantiated; the coin is removed
            // either way.
            if (coinParticle.Length > 0 && !Context.Templates.Has(coinParticle)) Log.Write($"coin effect \"{coinParticle}\" is not a template");
            else if (coinParticle.Length > 0)
            {
                var fx = Instantiate(coinParticle);
                fx.Transform.Position = target.Transform.Position;
                fx.Transform.Rotation = target.Transform.Rotation;
            }
            Destroy(target);
        }
        if (target.Tag == "Destroy") Destroy(target);
        if (target.Tag == "mine")
        {
            // Removing the mine's box keeps it from triggering again. The fire shows even if an
            // outcome has already started; only the loss itself is guarded.
            if (target.GetComponent<BoxCollider>() is { } mineBox) Destroy(mineBox);
            Log.Write("mine ");
            MinesFire?.SetActive(true);
            if (!isAdShow)
            {
                isAdShow = true;
                Won = false;
                LostOnMine = true;
                StartSequence(FailedFun());
            }
        }
        if (target.Tag == "Parking")
        {
            // The engine stops and the spot is used up even after a failure has begun, but success
            // starts only while the level is open.
            if (Vehicle is { } vehicle) vehicle.EngineRunning = false;
            if (target.GetComponent<BoxCollider>() is { } spot) Destroy(spot);
            if (!isAdShow)
            {
                Log.Write("Parking");
                isAdShow = true;
                Won = true;
                StartSequence(SuccessFun());
            }
        }
    }

    /// <summary>
    /// Holds the vehicle, shows the failure effects for 2 real seconds, then the panel. The time
    /// scale drops last, once the panel is up.
    /// </summary>
    private IEnumerator FailedFun()
    {
        All_Controls?.SetActive(false);
        StoreSteering();
        SetKinematic(true);
        PreFailedEffects?.SetActive(true);
        yield return Wait.Realtime(2f);
        PreFailedEffects?.SetActive(false);
        FailedPenal?.SetActive(true);
        Time.Scale = PanelTimeScale;
    }

    /// <summary>
    /// Runs about 7 real seconds: 2 before the score, 2 on the end camera, 3 of win particles, then
    /// the panel.
    /// </summary>
    private IEnumerator SuccessFun()
    {
        StoreSteering();
        foreach (var holder in new[] { _ReverseLigth1, _ReverseLigth2 })
            if (holder?.GetComponent<Light>() is { } light) light.Color = new Color(0f, 1f, 1f, 1f);
        // Falls back to this vehicle's controller when the brake holder is unset or carries none.
        var brake = _Drv_Break?.GetComponent<VehicleController>() ?? Vehicle;
        if (brake is not null) brake.BrakeInput = 1f;
        SetKinematic(true);

        var mode = Prefs.GetInt(PrefKeys.Mode);
        // Both branches take 2 seconds; Modern spends the second one behind the loading panel.
        if (mode == GameModes.Modern)
        {
            yield return Wait.Realtime(1f);
            ParkingLoading?.SetActive(true);
            yield return Wait.Realtime(1f);
            ParkingLoading?.SetActive(false);
        }
        else yield return Wait.Realtime(2f);

        fADE?.SetActive(true);
        PreComplitionEffects?.SetActive(true);
        // Score, unlock and best result are stored before the panel appears, because its Next step
        // may change MyLevel, which the unlock and the record read.
        ParkingLevels.instance?.CalculateScore();
        Unlock(mode);
        BestResults.RecordParking(Prefs, mode, Prefs.GetInt(PrefKeys.MyLevel), _hits);

        All_Controls?.SetActive(false);
        SetDrvCamera(false);
        EndAnimCam?.SetActive(true);
        yield return Wait.Realtime(2f);

        PreComplitionEffects?.SetActive(false);
        var effect = Prefs.GetInt(PrefKeys.winParticle);
        Log.Write("WinEffect1 : " + effect.ToString(CultureInfo.InvariantCulture));
        var shown = effect switch { 0 => WinParticles1, 1 => WinParticles2, 2 => WinParticles3, _ => null };
        // Cycles the effect from win to win: 0 shows the first and stores 1, 2 shows the third and
        // stores 0. A stored value outside 0 to 2 shows none and is left unchanged.
        if (effect is >= 0 and <= 2)
        {
            Prefs.SetInt(PrefKeys.winParticle, (effect + 1) % 3);
            foreach (var fx in new[] { WinParticles1, WinParticles2, WinParticles3 }) fx?.SetActive(fx == shown);
        }
        yield return Wait.Realtime(3f);

        WinParticles1?.SetActive(false);
        WinParticles2?.SetActive(false);
        WinParticles3?.SetActive(false);
        CompletePenal?.SetActive(true);
        Time.Scale = PanelTimeScale;
    }

    /// <summary>
    /// Raises the mode's stored highest open level, never lowers it. Finishing level 2 with 2
    /// stored writes 3; replaying level 1 with 3 stored changes nothing. The last level has no
    /// successor to open, and modes other than Modern and Extreme have no key here.
    /// </summary>
    private void Unlock(int mode)
    {
        var (key, prefix) = mode switch
        {
            GameModes.Modern => (PrefKeys.LevelUnlockMode2, "UnlockMode2:"),
            GameModes.Extreme => (PrefKeys.LevelUnlockMode3, "LevelUnlockMode3:"),
            _ => ((string?)null, ""),
        };
        if (key is null) return;
        var level = Prefs.GetInt(PrefKeys.MyLevel);
        if (level >= Prefs.GetInt(key) && level + 1 <= GameModes.ParkingLevels - 1)
        {
            Prefs.SetInt(key, level + 1);
            Log.Write(prefix + Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Reloads the level.</summary>
    public void Restart() => Scenes.Load(Scenes.Current?.BuildIndex ?? 0);

    /// <summary>The next level of the mode, or the start of the game after the fifth.</summary>
    public void Next()
    {
        var level = Prefs.GetInt(PrefKeys.MyLevel);
        // Index 3 moves on to 4; from 4 upward the first scene loads and MyLevel stays as it is.
        if (level > 3)
        {
            Scenes.Load(0);
            return;
        }
        Prefs.SetInt(PrefKeys.MyLevel, level + 1);
        Scenes.Load(Scenes.Current?.BuildIndex ?? 0);
    }

    /// <summary>The map view: top-down camera, vehicle held, controls hidden.</summary>
    public void OpenMap()
    {
        // Fog is switched off for the overhead view, and CloseMap turns it on again.
        Context.Rendering.Settings.Fog = false;
        MapCam?.SetActive(true);
        MapButton?.SetActive(true);
        All_Controls?.SetActive(false);
        SetDrvCamera(false);
        SetKinematic(true);
        CloseMapButton?.SetActive(true);
    }

    /// <summary>Back to driving from the map view.</summary>
    public void CloseMap()
    {
        Context.Rendering.Settings.Fog = true;
        All_Controls?.SetActive(true);
        CloseMapButton?.SetActive(false);
        MapCam?.SetActive(false);
        MapButton?.SetActive(true);
        SetDrvCamera(true);
        // Releases the body that OpenMap froze; without this the controls would return to a
        // vehicle that cannot move.
        SetKinematic(false);
    }
}
