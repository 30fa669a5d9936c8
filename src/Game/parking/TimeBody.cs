using System.Collections;
using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.UI;

namespace Convoy.Game.Parking;

/// <summary>
/// Rewind on the player vehicle: records its pose every physics step, keeping the last
/// <see cref="recordTime"/> seconds, and while the rewind control (or Return) is held plays them
/// back newest first with the body kinematic. <see cref="Limit"/> rewinds per level.
/// </summary>
public sealed class TimeBody : Behaviour
{
    public SceneObject? IMAGE;
    public SceneObject? ButtonGame;
    public int counter;
    public int Limit;
    public Button? Rew_Button;
    private bool isRewinding;
    private bool flag = true;
    public float recordTime = 5f;
    private int RemainingRewindsLimit;
    public LinkedList<PointInTime> pointsInTime = new();
    public Text? LimitText;
    public Rigidbody? rb;

    /// <summary>Playback is running.</summary>
    public bool IsRewinding => isRewinding;
    /// <summary>Rewinds are still allowed.</summary>
    public bool CanRewind => flag;
    /// <summary>Rewinds left, as shown.</summary>
    public int Remaining => RemainingRewindsLimit;

    /// <summary>Samples kept beyond the newest: recordTime over the physics step, halves to even.</summary>
    public int HistorySteps => (int)Math.Round(recordTime / Time.FixedDeltaTime, MidpointRounding.ToEven);

    protected override void OnEnable()
    {
        RemainingRewindsLimit = Limit;
        ShowRemaining();
        StartSequence(ShowButtonLater());
    }

    private IEnumerator ShowButtonLater()
    {
        yield return Wait.Seconds(3f);
        ButtonGame?.SetActive(true);
    }

    protected override void OnStart()
    {
        rb ??= GetComponent<Rigidbody>();
        pointsInTime = new LinkedList<PointInTime>();
    }

    private void ShowRemaining()
    {
        if (LimitText is not null) LimitText.Value = RemainingRewindsLimit.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Enter)) StartRewind();
        if (Input.GetKeyUp(Key.Enter)) StopRewind();
    }

    protected override void OnPhysicsStep()
    {
        if (isRewinding) Rewind();
        else Record();
    }

    private void Record()
    {
        if (pointsInTime.Count > HistorySteps) pointsInTime.RemoveLast();
        pointsInTime.AddFirst(new PointInTime(Transform.Position, Transform.Rotation));
    }

    private void Rewind()
    {
        if (pointsInTime.First is not { } newest)
        {
            StopRewind();
            return;
        }
        Transform.Position = newest.Value.position;
        Transform.Rotation = newest.Value.rotation;
        pointsInTime.RemoveFirst();
    }

    /// <summary>Begins playback while rewinding is still allowed.</summary>
    public void StartRewind()
    {
        Log.Write(rb?.Owner.Name ?? "");
        if (!flag) return;
        isRewinding = true;
        if (rb is not null) rb.IsKinematic = true;
        IMAGE?.SetActive(true);
    }

    /// <summary>Ends playback.</summary>
    public void StopRewind()
    {
        isRewinding = false;
        if (rb is not null) rb.IsKinematic = false;
        IMAGE?.SetActive(false);
    }

    /// <summary>Counts one rewind used; at the limit the rewind button goes.</summary>
    public void CheckCounter()
    {
        counter++;
        RemainingRewindsLimit = Limit - counter;
        ShowRemaining();
        if (counter != Limit) return;
        if (Rew_Button is not null) Rew_Button.Interactable = false;
        isRewinding = false;
        flag = false;
        if (rb is not null) rb.IsKinematic = false;
        IMAGE?.SetActive(false);
        Rew_Button?.Owner.SetActive(false);
    }
}
