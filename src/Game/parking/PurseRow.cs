using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Parking;

/// <summary>
/// The complete card's band under the coins row: it holds the double-coins offer while that runs,
/// and once the offer has closed it shows the player's purse (the coins now banked) in its place,
/// so the card does not keep an empty hole above CONTINUE.
/// </summary>
public sealed class PurseRow : Behaviour
{
    /// <summary>The offer that owns the band while it counts down.</summary>
    public SceneObject? Offer;

    /// <summary>The purse row shown in the band once the offer is gone.</summary>
    public SceneObject? Row;

    public Text? Amount;

    private int _shown = -1;

    protected override void OnEnable() => Follow();

    // The offer closes itself on its own clock; the purse also moves when a video pays out.
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (Row is null) return;
        var free = Offer is null || !Offer.ActiveSelf;
        if (Row.ActiveSelf != free) Row.SetActive(free);
        if (!free || Amount is null) return;
        var coins = Prefs.GetInt(PrefKeys.TotalCoins);
        if (coins == _shown && Amount.Value.Length > 0) return;
        _shown = coins;
        Amount.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
