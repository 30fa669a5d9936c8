using System.Collections;
using System.Globalization;
using Convoy.Engine.Animation;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Cargo;

// The running mission: countdown, the truck's trigger contacts, loading, release and the outcome.
public sealed partial class Gameplay
{
    /// <summary>Seated soldier figures on the bed, shown one per boarded soldier (indices 0 to 3).</summary>
    public SceneObject[] SittingSoldiers = Array.Empty<SceneObject>();
    /// <summary>The three cargo loads on the bed, hidden until loaded.</summary>
    public SceneObject? Cargo1, Cargo2, Cargo3;
    /// <summary>Driving camera, and the camera used while loading.</summary>
    public SceneObject? DrvCam, TruckCam;
    /// <summary>HUD panel shown while the truck is held at a loading zone.</summary>
    public SceneObject? StopPanel;
    /// <summary>The start panel; the start button hides it.</summary>
    public SceneObject? StartPanel;
    /// <summary>The outcome panels.</summary>
    public SceneObject? LevelComplete, LevelFail;
    /// <summary>The turn hint, shown for 2 seconds.</summary>
    public SceneObject? TurnText;
    /// <summary>The explosion shown on a mine.</summary>
    public SceneObject? FireBall;
    /// <summary>Seconds left, and the reward.</summary>
    public Text? TimeText, ScoreText;

    /// <summary>The end point pays this plus one coin per second left.</summary>
    public const int CompletionBonus = 133;
    /// <summary>Time scale after an outcome: the world crawls on behind the panel.</summary>
    public const float OutcomeTimeScale = 0.001f;

    // Dwell thresholds: loading on the 27th step in loading zones, failing on the 102nd in game-over
    // zones; both count the same counter j, which is never reset during a mission.
    private const int LoadingDwell = 26;
    private const int GameOverDwell = 101;

    private static readonly string[] SoldierTemplates = { "SoldiersBase1", "SoldiersBase2", "SoldiersBase3", "SoldiersBase4" };

    private int timeLeft;
    private int i = -1;
    private int j;
    private bool DoorCanBeOpen;
    private bool GameStatus = true;
    private int _completedFrame = -1;

    /// <summary>Seconds the clock showed when the truck reached the end point (0 before then).</summary>
    public int SecondsLeftAtEnd => timeLeft;

    public void OnStartBtnClick()
    {
        StartPanel?.SetActive(false);
        StartSequence(nameof(TimeLeft));
    }

    // Never ends by itself: after 0 it counts on into negatives without failing again.
    private IEnumerator TimeLeft()
    {
        var second = Wait.Seconds(1f);
        while (true)
        {
            yield return second;
            // The second that was running when the truck reached the end point is not counted: the
            // clock keeps showing what was paid (the frame's time was measured before the slow-down).
            if (Time.FrameCount == _completedFrame) continue;
            time--;
            ShowTime();
            if (time == 0)
            {
                NoteFail(TimeUpReason);
                StartSequence(LevelFailAd());
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.Owner;
        switch (zone.Tag)
        {
            case "Soldier":
                Log.Write("Soldier");
                Destroy(zone);
                i++;
                if (i >= 0 && i < SittingSoldiers.Length) SittingSoldiers[i]?.SetActive(true);
                if (i == 3) Release();
                return;
            case "Door" or "Door2" or "Door3" or "Door4":
                if (!DoorCanBeOpen) return;
                if (GateAnimator(zone.Tag) is { } opening)
                {
                    opening.SetBool("DoorCloseAnim", false);
                    opening.SetBool("DoorOpenAnim", true);
                }
                return;
            case "EndPoint":
                Complete(zone);
                return;
            case "TurnCollider":
                Destroy(zone);
                StartSequence(nameof(ShowTurnText));
                return;
            case "bomb":
                Log.Write("dhamaka");
                FireBall?.SetActive(true);
                Hold();
                StartSequence(BombFail());
                return;
        }
        // The step of entering is the first step spent inside a dwell zone.
        Dwell(zone);
    }

    protected override void OnTriggerStay(Collider other) => Dwell(other.Owner);

    protected override void OnTriggerExit(Collider other)
    {
        var zone = other.Owner;
        if (zone.Tag is not ("Door" or "Door2" or "Door3" or "Door4")) return;
        // Leaving always closes, loaded or not.
        Log.Write("Exit");
        if (GateAnimator(zone.Tag) is { } closing)
        {
            closing.SetBool("DoorOpenAnim", false);
            closing.SetBool("DoorCloseAnim", true);
        }
    }

    /// <summary>One physics step inside a loading zone or a game-over zone.</summary>
    private void Dwell(SceneObject zone)
    {
        var n = zone.Tag switch { "ParkingBase1" => 1, "ParkingBase2" => 2, "ParkingBase3" => 3, "ParkingBase4" => 4, _ => 0 };
        if (n > 0)
        {
            if (j < LoadingDwell)
            {
                j++;
                return;
            }
            if (SoldierBool)
            {
                Hold();
                Destroy(zone);
                CreateTemplate(SoldierTemplates[n - 1]);
                ShowLoadingView();
            }
            else if (Cargo1Bool || Cargo2Bool || Cargo3Bool)
            {
                var cargo = Cargo1Bool ? Cargo1 : Cargo2Bool ? Cargo2 : Cargo3;
                Hold();
                Destroy(zone);
                ShowLoadingView();
                cargo?.SetActive(true);
                StartSequence(CargoTime());
            }
            j++;
            return;
        }
        if (zone.Tag != "GameOver") return;
        if (j >= GameOverDwell)
        {
            NoteFail(DangerZoneReason);
            Outcome();
            StartSequence(LevelFailAd());
            // Switching itself off stops neither the trigger callbacks nor the running sequences.
            Enabled = false;
        }
        j++;
    }

    private void ShowLoadingView()
    {
        DrvCam?.SetActive(false);
        TruckCam?.SetActive(true);
        AimTruckCam();
        StopPanel?.SetActive(true);
    }

    /// <summary>Holds the truck where it stands: position frozen, controller off.</summary>
    private void Hold()
    {
        if (_body is not null) _body.Constraints = RigidbodyConstraints.FreezePosition;
        if (_vehicle is not null) _vehicle.Enabled = false;
    }

    /// <summary>Loaded: the truck drives on and the gates open for it.</summary>
    private void Release()
    {
        if (_body is not null) _body.Constraints = RigidbodyConstraints.None;
        if (_vehicle is not null) _vehicle.Enabled = true;
        StopPanel?.SetActive(false);
        TruckCam?.SetActive(false);
        DrvCam?.SetActive(true);
        DoorCanBeOpen = true;
    }

    private Animator? GateAnimator(string tag) => (tag switch
    {
        "Door" => Door,
        "Door2" => Door2,
        "Door3" => Door3,
        _ => Door4,
    })?.GetComponent<Animator>();

    private IEnumerator CargoTime()
    {
        yield return Wait.Seconds(3f);
        Release();
    }

    private IEnumerator ShowTurnText()
    {
        TurnText?.SetActive(true);
        yield return Wait.Seconds(2f);
        TurnText?.SetActive(false);
    }

    private IEnumerator BombFail()
    {
        yield return Wait.Seconds(2f);
        NoteFail(MineReason);
        Outcome();
        StartSequence(LevelFailAd());
    }

    public IEnumerator LevelFailAd()
    {
        LevelFail?.SetActive(true);
        yield return Wait.Frame;
    }

    public IEnumerator LevelCompleteAd()
    {
        LevelComplete?.SetActive(true);
        yield return Wait.Frame;
    }

    /// <summary>Slows the world to a crawl and mutes it behind an outcome panel.</summary>
    private void Outcome()
    {
        Time.Scale = OutcomeTimeScale;
        Context.Audio.ListenerVolume = 0f;
    }

    /// <summary>
    /// 133 coins plus one per second left. Arriving long after the clock ran out pays nothing
    /// rather than taking coins away for finishing.
    /// </summary>
    public static int Reward(int secondsLeft) => (int)Math.Max(0L, (long)secondsLeft + CompletionBonus);

    private void Complete(SceneObject endPoint)
    {
        Destroy(endPoint);
        _completedFrame = Time.FrameCount;
        timeLeft = time;
        if (GameStatus)
        {
            GameStatus = false;
            var reward = Reward(timeLeft);
            // A balance near the 32-bit limit stops there instead of wrapping negative.
            Coins.Add(Prefs, reward);
            if (ScoreText is not null) ScoreText.Value = reward.ToString(CultureInfo.InvariantCulture);
            BestResults.RecordClassic(Prefs, Prefs.GetInt(PrefKeys.Level), timeLeft);
        }
        var level = Prefs.GetInt(PrefKeys.Level);
        Log.Write("Cleared Level : " + level.ToString(CultureInfo.InvariantCulture));
        Log.Write("Unlock Mode1 : " + Prefs.GetInt(PrefKeys.LevelUnlockMode1).ToString(CultureInfo.InvariantCulture));
        if (Prefs.GetInt(PrefKeys.Mode) == GameModes.Classic && level >= Prefs.GetInt(PrefKeys.LevelUnlockMode1) && level < GameModes.ClassicLevels)
        {
            Prefs.SetInt(PrefKeys.LevelUnlockMode1, level);
            Log.Write("LevelUnlockMode1 : " + level.ToString(CultureInfo.InvariantCulture));
        }
        Outcome();
        StartSequence(LevelCompleteAd());
    }

    // The truck menu's level list reads the level-word keys; nothing in the game calls this, the
    // scene may bind it.
    private void UnlockLevels()
    {
        var n = Prefs.GetInt(PrefKeys.Level);
        if (n is < 1 or > 19) return;
        Prefs.SetInt(PrefKeys.Level, n + 1);
        Prefs.SetString(PrefKeys.TruckMenuLevelUnlock(n + 1)!, "T");
        switch (n)
        {
            case 1:
                Log.Write("unlock2");
                Log.Write("in level 2 unlock");
                break;
            case 2: Log.Write("unlock3"); break;
            case 3: Log.Write("unlock4"); break;
        }
    }
}
