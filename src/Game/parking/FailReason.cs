using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.Parking;

/// <summary>On the level-failed panel: says what ended the level, a mine or the hit allowance.</summary>
public sealed class FailReason : Behaviour
{
    public Text? Label;
    public string MineText = "A MINE! STEER CLEAR OF THE FLAGGED PLATES.";
    public string HitsText = "OUT OF HITS: THE FOURTH KNOCK ENDS THE LEVEL.";

    protected override void OnEnable()
    {
        if (Label is not null && Player_Car_Collider.instance is { } car)
            Label.Value = car.LostOnMine ? MineText : HitsText;
    }
}
