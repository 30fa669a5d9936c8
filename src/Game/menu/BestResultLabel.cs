using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// A level button's best-result line: the most time left of a Classic mission, or the fewest hits
/// of a parking level, read each time the list is shown.
/// </summary>
public sealed class BestResultLabel : Behaviour
{
    /// <summary>0 Classic (then <see cref="Level"/> is the level number, 1 to 20), 1 Modern or 2 Extreme (the level index, 0 to 9).</summary>
    public int Mode;

    public int Level;

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is not { } label) return;
        label.Value = Mode == GameModes.Classic
            ? BestResults.ClassicText(BestResults.Classic(Prefs, Level))
            : BestResults.ParkingText(BestResults.Parking(Prefs, Mode, Level));
    }
}
