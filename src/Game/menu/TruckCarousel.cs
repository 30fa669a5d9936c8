using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// The truck yard's carousel dressing: names the truck on the pad ("2 / 3" beside it), greys out
/// the arrow that has nowhere to go at either end, and stands a showcase truck on the empty pad
/// while no truck is up for choosing, and says so when the coins do not cover the truck on sale
/// (the buy button itself stays silent). It reads which truck is shown from the "army truck N"
/// objects, as the menu does, and never changes what the menu shows.
/// </summary>
public sealed class TruckCarousel : Behaviour
{
    /// <summary>The "army truck 1" to "army truck 3" objects.</summary>
    public List<SceneObject> Trucks = new();
    /// <summary>Each truck's name, in the same order.</summary>
    public List<string> Names = new();
    public Text? NameText, PositionText;
    public Button? Previous, Next;
    /// <summary>The truck on the pad while none is up for choosing (the main screen, the missions).</summary>
    public SceneObject? Showcase;
    /// <summary>Each truck's price, in the same order (0: nothing to buy).</summary>
    public List<int> Prices = new();
    /// <summary>Each truck's buy button, in the same order (none for the first).</summary>
    public List<Button> BuyButtons = new();
    /// <summary>"Not enough coins", shown while the truck on sale costs more than the balance.</summary>
    public SceneObject? ShortOfCoins;

    /// <summary>The truck shown now, 1 to 3, or 0 when none is.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnStart() => Follow();

    protected override void OnLateUpdate() => Follow();

    private int FindShown()
    {
        for (var k = 0; k < Trucks.Count; k++)
            if (Trucks[k] is { IsDestroyed: false, ActiveInHierarchy: true }) return k + 1;
        return 0;
    }

    private void Follow()
    {
        var shown = FindShown();
        var showcase = shown == 0 && Showcase is { IsDestroyed: false };
        if (Showcase is { IsDestroyed: false } s && s.ActiveSelf != showcase) s.SetActive(showcase);
        if (ShortOfCoins is { } notice)
        {
            var onSale = shown > 0 && shown <= BuyButtons.Count && BuyButtons[shown - 1] is { Owner.ActiveInHierarchy: true };
            var price = shown > 0 && shown <= Prices.Count ? Prices[shown - 1] : 0;
            var shortOf = onSale && price > Prefs.GetInt(PrefKeys.TotalCoins);
            if (notice.ActiveSelf != shortOf) notice.SetActive(shortOf);
        }
        if (shown == Shown) return;
        Shown = shown;
        if (NameText is not null) NameText.Value = shown > 0 && shown <= Names.Count ? Names[shown - 1] : "";
        if (PositionText is not null) PositionText.Value = shown > 0 ? $"{shown} / {Trucks.Count}" : "";
        if (Previous is not null) Previous.Interactable = shown > 1;
        if (Next is not null) Next.Interactable = shown > 0 && shown < Trucks.Count;
    }
}
