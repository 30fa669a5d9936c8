using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

// The truck selection: choosing a level opens it, the carousel, buying trucks 2 and 3, and play.
public sealed partial class MainMenu
{
    /// <summary>Names of the active objects that mark trucks 1 to 3 as shown.</summary>
    public static readonly string[] ShownTruckNames = { "army truck 1", "army truck 2", "army truck 3" };

    /// <summary>Speed and handling bar of trucks 1 to 3.</summary>
    public static readonly (int speed, int handling)[] Ratings = { (60, 70), (100, 110), (150, 160) };

    /// <summary>The truck shown now (1 to 3), looked up in the given order; 0 when none is.</summary>
    private int ShownTruck(params int[] order)
    {
        foreach (var n in order)
            if (Find(ShownTruckNames[n - 1]) is not null) return n;
        return 0;
    }

    public void SelectLevel(int level)
    {
        Prefs.SetInt(PrefKeys.Level, level);
        mainMenuBackGroundBlack?.SetActive(false);
        TaxiSelectionPanel?.SetActive(true);
        LevelsPanel?.SetActive(false);
        // Anything but 0 to 3 (a damaged store) shows no truck; play still starts the mission.
        switch (Prefs.GetInt(PrefKeys.Taxi))
        {
            case 0 or 1: Taxi1?.SetActive(true); break;
            case 2: Taxi2?.SetActive(true); break;
            case 3: Taxi3?.SetActive(true); break;
        }
        LoadingPanel?.SetActive(true);
    }

    /// <summary>Truck 1 to 2, or 2 to 3; on truck 3 it does nothing (no wrap).</summary>
    public void OnNextCarBtnClick()
    {
        switch (ShownTruck(1, 2))
        {
            case 1:
                Taxi1?.SetActive(false);
                ShowForSale(2);
                break;
            case 2:
                HideForSale(2);
                ShowForSale(3);
                break;
        }
    }

    /// <summary>Truck 3 to 2, or 2 to 1; on truck 1 it does nothing.</summary>
    public void OnPreviousCarBtnClick()
    {
        switch (ShownTruck(3, 2))
        {
            case 3:
                HideForSale(3);
                ShowForSale(2);
                break;
            case 2:
                HideForSale(2);
                TaxiLockImage?.SetActive(false);
                SetBars(1);
                SetPlayable(true);
                Taxi1?.SetActive(true);
                break;
        }
    }

    /// <summary>Buys truck 2 for 5000 coins.</summary>
    public void BuyTaxi() => Buy(Truck2Price, cashImage1, BuyButton1, PrefKeys.Taxi2Buy);

    /// <summary>Buys truck 3 for 8000 coins.</summary>
    public void BuyTaxi2() => Buy(Truck3Price, CashImage2, BuyButton2, PrefKeys.Taxi3Buy);

    private void Buy(int price, SceneObject? priceTag, Button? buyButton, string key)
    {
        if (NewCash < price) return;
        UpdateCoins();
        priceTag?.SetActive(false);
        buyButton?.Owner.SetActive(false);
        TaxiLockImage?.SetActive(false);
        SetPlayable(true);
        NewCash -= price;
        Prefs.SetInt(PrefKeys.TotalCoins, NewCash);
        Prefs.SetString(key, "T");
        UpdateCoins();
    }

    public void OnPlayClick()
    {
        LoadingPanel?.SetActive(true);
        if (ShownTruck(1, 2, 3) is var n and > 0)
        {
            Prefs.SetInt(PrefKeys.Taxi, n);
            if (Find("Taxi" + n.ToString(CultureInfo.InvariantCulture)) is { } display) Destroy(display);
        }
        Log.Write("TruckMatSelect" + Prefs.GetInt(PrefKeys.Taxi).ToString(CultureInfo.InvariantCulture));
        Schedule(nameof(NextSceneLoading), PlayDelay);
    }

    public void NextSceneLoading() => Scenes.Load(CargoScene);

    public void BackToLevelsPanelBtnClick()
    {
        switch (ShownTruck(1, 2, 3))
        {
            case 1: Taxi1?.SetActive(false); break;
            case 2: Taxi2?.SetActive(false); break;
            case 3: Taxi3?.SetActive(false); break;
        }
        mainMenuBackGroundBlack?.SetActive(true);
        TaxiLockImage?.SetActive(false);
        SetPlayable(true);
        BuyButton1?.Owner.SetActive(false);
        BuyButton2?.Owner.SetActive(false);
        cashImage1?.SetActive(false);
        CashImage2?.SetActive(false);
        TaxiSelectionPanel?.SetActive(false);
        LevelsPanel?.SetActive(true);
    }

    // The key comparison is exact: "t" or "True" is not owned.
    private bool Owned(string key) => Prefs.GetString(key) == "T";

    // Truck 2 or 3 with its bars; its buy button, price tag and lock while it is not owned, play while it is.
    private void ShowForSale(int truck)
    {
        SetBars(truck);
        var owned = Owned(truck == 2 ? PrefKeys.Taxi2Buy : PrefKeys.Taxi3Buy);
        (truck == 2 ? BuyButton1 : BuyButton2)?.Owner.SetActive(!owned);
        (truck == 2 ? cashImage1 : CashImage2)?.SetActive(!owned);
        SetPlayable(owned);
        TaxiLockImage?.SetActive(!owned);
        (truck == 2 ? Taxi2 : Taxi3)?.SetActive(true);
    }

    // Truck 2 or 3 leaves the display with its buy button and price tag.
    private void HideForSale(int truck)
    {
        (truck == 2 ? Taxi2 : Taxi3)?.SetActive(false);
        (truck == 2 ? BuyButton1 : BuyButton2)?.Owner.SetActive(false);
        (truck == 2 ? cashImage1 : CashImage2)?.SetActive(false);
    }

    private void SetPlayable(bool playable)
    {
        if (OnTaxiSelectionPlayButton is not null) OnTaxiSelectionPlayButton.Interactable = playable;
    }

    private void SetBars(int truck)
    {
        var (speed, handling) = Ratings[truck - 1];
        if (SpeedSlider is not null) SpeedSlider.Value = speed;
        if (HandlingSlider is not null) HandlingSlider.Value = handling;
    }
}
