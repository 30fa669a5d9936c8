using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Parking;

/// <summary>
/// Sits on a level object: says what the level asks (park, or back into the bay) on the HUD's goal
/// banner once the opening is over and the controls are there, for a few seconds of play, and takes it away early when the
/// level ends.
/// </summary>
public sealed class ParkingGoal : Behaviour
{
    /// <summary>The line shown, e.g. "REVERSE INTO THE GREEN BAY".</summary>
    public string Goal = "";
    /// <summary>The HUD's goal banner and its label.</summary>
    public SceneObject? Banner;
    public Text? Label;
    /// <summary>The on-screen driving controls: the goal comes with them, once the player can drive.</summary>
    public SceneObject? Controls;
    /// <summary>Seconds of play the banner stays.</summary>
    public float Seconds = 6f;

    private bool _shown;
    private float _left;

    protected override void OnEnable()
    {
        if (Label is not null) Label.Value = Goal;
    }

    protected override void OnUpdate()
    {
        if (Banner is null || Goal.Length == 0) return;
        var car = Player_Car_Collider.instance;
        if (!_shown)
        {
            if (car is not { OpeningDone: true } || Controls is { ActiveInHierarchy: false }) return;
            _shown = true;
            _left = Seconds;
            Banner.SetActive(true);
            return;
        }
        if (!Banner.ActiveSelf) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f || car is { OutcomeStarted: true }) Banner.SetActive(false);
    }
}
