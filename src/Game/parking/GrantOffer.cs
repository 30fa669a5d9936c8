using System.Globalization;
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Parking;

/// <summary>
/// The second result page's level video, explained: the video makes the level shop's mission of
/// the same number the player's own, so the line under the buttons names that mission. The offer
/// is put away where it would give nothing new: no shop mission has that number, or the player
/// already owns it (then the line says so); the button beside it then takes the whole row.
/// </summary>
public sealed class GrantOffer : Behaviour
{
    /// <summary>The button that plays the level video.</summary>
    public SceneObject? Button;

    public Text? Line;

    /// <summary>The button that shares the row with the offer.</summary>
    public RectTransform? Partner;

    /// <summary>The level shop's mission numbers.</summary>
    public int First = 1, Last = 10;

    public string OfferText = "WATCH A VIDEO: MISSION {0} FREE IN THE LEVEL SHOP";
    public string OwnedText = "MISSION {0} IS YOURS IN THE LEVEL SHOP";

    protected override void OnEnable()
    {
        var n = Prefs.GetInt(PrefKeys.MyLevel);
        var inShop = n >= First && n <= Last;
        var owned = inShop && Prefs.GetInt(PrefKeys.BoughtLevel(n)) == 3;
        var offered = inShop && !owned;
        Button?.SetActive(offered);
        Spread(!offered);
        if (Line is not null)
            Line.Value = !inShop ? "" : string.Format(CultureInfo.InvariantCulture, owned ? OwnedText : OfferText, n);
    }

    private Vector2 _pairedAt, _pairedSize;
    private bool _measured;

    private void Spread(bool alone)
    {
        if (Partner is null || Button?.GetComponent<RectTransform>() is not { } offer) return;
        if (!_measured)
        {
            (_pairedAt, _pairedSize, _measured) = (Partner.AnchoredPosition, Partner.SizeDelta, true);
        }
        if (!alone)
        {
            (Partner.AnchoredPosition, Partner.SizeDelta) = (_pairedAt, _pairedSize);
            return;
        }
        var left = MathF.Min(_pairedAt.X - _pairedSize.X / 2, offer.AnchoredPosition.X - offer.SizeDelta.X / 2);
        var right = MathF.Max(_pairedAt.X + _pairedSize.X / 2, offer.AnchoredPosition.X + offer.SizeDelta.X / 2);
        Partner.AnchoredPosition = new Vector2((left + right) / 2, _pairedAt.Y);
        Partner.SizeDelta = new Vector2(right - left, _pairedSize.Y);
    }
}
