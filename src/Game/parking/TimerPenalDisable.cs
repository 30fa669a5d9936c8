using System.Collections;
using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Parking;

/// <summary>
/// Gives an offer panel a short life: counts 5 to 1, one step every 1.5 s of game time, then hides
/// the panel. The panel's buttons may hold and resume the count.
/// </summary>
public sealed class TimerPenalDisable : Behaviour
{
    public float delay = 5f;
    public SceneObject? ThisPenal;
    public Text? TimerText;
    private bool CoRun = true;
    public Button[] BtnReward = Array.Empty<Button>();
    public Text[] CommentText = Array.Empty<Text>();
    public string HeadingText = "";
    /// <summary>
    /// Count in real seconds rather than game time: for a panel shown while game time is nearly
    /// stopped (a parking result panel), where game-time steps would never come. Off by default.
    /// </summary>
    public bool UseRealTime;

    protected override void OnEnable()
    {
        foreach (var label in CommentText) if (label is not null) label.Value = HeadingText;
        foreach (var button in BtnReward) if (button is not null) button.Interactable = true;
        CoRun = true;
        delay = 5f;
        StartSequence(nameof(TimerFun));
    }

    public IEnumerator TimerFun()
    {
        if (delay <= 0f)
        {
            ThisPenal?.SetActive(false);
            delay = 5f;
            yield break;
        }
        if (!CoRun) yield break;
        if (TimerText is not null) TimerText.Value = delay.ToString(CultureInfo.InvariantCulture);
        yield return UseRealTime ? Wait.Realtime(1.5f) : Wait.Seconds(1.5f);
        delay -= 1f;
        StartSequence(nameof(TimerFun));
    }

    /// <summary>Holds the count.</summary>
    public void StopCourotine() => CoRun = false;

    /// <summary>Goes on counting.</summary>
    public void ResumeCourotine()
    {
        CoRun = true;
        StartSequence(nameof(TimerFun));
    }
}
