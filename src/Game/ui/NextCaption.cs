using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.UI;

/// <summary>
/// Names where a result card's next button goes. From the last levels the button leads back to
/// the mission list instead of another level, and its caption says so; the button's own handler
/// decides, this only writes the words when the card shows.
/// </summary>
public sealed class NextCaption : Behaviour
{
    public Text? Label;

    /// <summary>The level key the button reads ("Level" on a mission, "MyLevel" in parking).</summary>
    public string Key = "";

    /// <summary>From this stored level on, the button leads to the menu.</summary>
    public int LastFrom;

    public string NextText = "NEXT LEVEL";
    public string MenuText = "MISSIONS";

    /// <summary>True when the button will lead to the menu rather than another level.</summary>
    public bool ToMenu => Prefs.GetInt(Key) >= LastFrom;

    protected override void OnEnable()
    {
        if (Label is not null) Label.Value = ToMenu ? MenuText : NextText;
    }
}
