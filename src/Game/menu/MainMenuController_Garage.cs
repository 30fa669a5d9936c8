using System.Collections;
using System.Globalization;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.UI;

namespace Convoy.Game.Menu;

// The garage: five vehicles shown one at a time, unlocked with coins or a video, and the select
// button that hands the vehicle to the level scene.
public sealed partial class MainMenuController
{
    /// <summary>The ads-loading overlay of the delayed select.</summary>
    public SceneObject? AdsLoadingPenal;

    /// <summary>The five vehicle models, element k − 1 for garage position k.</summary>
    public List<SceneObject> Cars = new();

    /// <summary>The five handling pictures, element k − 1 for garage position k.</summary>
    public List<SceneObject> HandlingImage = new();

    // Current garage position, 1 to 5.
    private int Counter = 1;

    /// <summary>Purchase button and lock of garage position 2.</summary>
    public SceneObject? PurchaseCar2Button, LockCar2;

    /// <summary>Purchase button and lock of garage position 3.</summary>
    public SceneObject? PurchaseCar3Button, LockCar3;

    /// <summary>Purchase button and lock of garage position 4.</summary>
    public SceneObject? PurchaseCar4Button, LockCar4;

    /// <summary>Purchase button and lock of garage position 5.</summary>
    public SceneObject? PurchaseCar5Button, LockCar5;

    /// <summary>Offered when the coins do not cover an unlock; a reward grant hides it.</summary>
    public SceneObject? WatchVideoToGetCoinsPenal;

    // Reward buttons made pressable again after every grant.
    [SceneField] private List<Button> BtnReward = new();

    // Captions put back after every grant.
    [SceneField] private List<Text> CommentText = new();

    private const int GarageFirst = 1, GarageLast = GameModes.Vehicles;

    /// <summary>The garage position shown now, 1 to 5.</summary>
    public int GaragePosition => Counter;

    /// <summary>Coins that unlock garage position 2 to 5; 0 for the first vehicle, which is always there.</summary>
    public static int PriceOf(int position) => position switch { 2 => 5000, 3 => 8500, 4 => 10000, 5 => 12500, _ => 0 };

    // Creation step 7. The scene starts with models 4 and 5 and the locks and purchase buttons of
    // positions 4 and 5 hidden, so only these need setting.
    private void FirstPosition()
    {
        SetActiveAt(Cars, 2, false);
        SetActiveAt(Cars, 0, true);
        SetActiveAt(Cars, 1, false);
        Counter = GarageFirst;
        LockCar2?.SetActive(false);
        LockCar3?.SetActive(false);
        PurchaseCar2Button?.SetActive(false);
        PurchaseCar3Button?.SetActive(false);
    }

    /// <summary>Next vehicle (5 wraps to 1); a locked one makes the next video unlock it.</summary>
    public void NextClick()
    {
        Counter = Counter >= GarageLast ? GarageFirst : Counter + 1;
        ShowPosition(Counter);
        if (IsLocked(Counter)) SetRewardType(RewardTypes.UnlockVehicle(Counter));
    }

    /// <summary>Previous vehicle (1 wraps to 5); the next video keeps granting what it did.</summary>
    public void BackClick()
    {
        Counter = Counter <= GarageFirst ? GarageLast : Counter - 1;
        ShowPosition(Counter);
    }

    /// <summary>Drives the shown vehicle in the chosen mode's level, if it is unlocked.</summary>
    public void SelectClick()
    {
        Log.Write("Counter:" + Counter.ToString(CultureInfo.InvariantCulture));
        Log.Write("Car3:" + Prefs.GetInt(PrefKeys.Car3).ToString(CultureInfo.InvariantCulture));
        Log.Write("Car2:" + Prefs.GetInt(PrefKeys.Car2).ToString(CultureInfo.InvariantCulture));
        SelectShownVehicle();
    }

    /// <summary>The select after an ads-loading pause of 2.5 real seconds.</summary>
    public void SelectBtnAdLoading() => StartSequence(SelectAfterAdsLoading());

    private IEnumerator SelectAfterAdsLoading()
    {
        AdsLoadingPenal?.SetActive(true);
        yield return Wait.Realtime(1.5f);
        yield return Wait.Realtime(1f);
        AdsLoadingPenal?.SetActive(false);
        SelectShownVehicle();
    }

    private void SelectShownVehicle()
    {
        if (IsLocked(Counter)) return; // a locked vehicle: the player stays in the garage
        Prefs.SetInt(PrefKeys.Vehicle, Counter - 1);
        CarSelectionPanel?.SetActive(false);
        var scene = Prefs.GetInt(PrefKeys.Mode) == GameModes.Classic ? SceneNames.GamePlay : SceneNames.ParkingMode;
        Context.SceneLoader.Load(scene);
    }

    /// <summary>Unlocks the shown vehicle for its price, or offers a video when the coins fall short.</summary>
    public void UnlockCar()
    {
        var balance = Prefs.GetInt(PrefKeys.TotalCoins);
        Log.Write("TotalCoins:" + balance.ToString(CultureInfo.InvariantCulture));
        Log.Write("Unlock Car Counter:" + Counter.ToString(CultureInfo.InvariantCulture));
        var price = PriceOf(Counter);
        if (price == 0 || balance < price)
        {
            WatchVideoToGetCoinsPenal?.SetActive(true);
            return;
        }
        var left = Coins.Add(Prefs, -price);
        Prefs.SetInt(PrefKeys.CarFlag(Counter)!, 1);
        LockOf(Counter)?.SetActive(false);
        PurchaseButtonOf(Counter)?.SetActive(false);
        if (TotalCoins is null) return;
        TotalCoins.Value = left.ToString(CultureInfo.InvariantCulture);
        StartCoinCount();
        if (Counter == 3) TotalCoins.Owner.SetActive(true);
    }

    /// <summary>A 3 s loading overlay whose image fills in eleven steps, then the truck menu (build index 2).</summary>
    public void LoadingDelay() => StartSequence(FillLoadingThenLoad());

    private IEnumerator FillLoadingThenLoad()
    {
        LoadingPanel?.SetActive(true);
        var image = LoadingPanel?.GetComponent<Image>();
        // Start the image empty, so the overlay does not flash at the last fill it was left at.
        if (image is not null) image.FillAmount = 0f;
        var fill = 0f;
        do
        {
            yield return Wait.Seconds(0.09f);
            if (image is not null) image.FillAmount = fill;
            fill += 0.1f;
        } while (fill <= 1.01f);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(2f);
        Scenes.Load(TruckMenuBuildIndex);
    }

    /// <summary>Build index of the truck menu scene ("GameMenu").</summary>
    private const int TruckMenuBuildIndex = 2;

    /// <summary>
    /// Writes nothing itself: the label already holds the final balance, the count runs up to it.
    /// A count still running (two unlocks in quick succession) would end on the balance it started
    /// from, over the one just written, so it is started again from the new one.
    /// </summary>
    private void StartCoinCount()
    {
        if (TotalCoins is null) return;
        if (TotalCoins.GetComponent<AudioSource>() is { } sound) sound.Enabled = true;
        if (TotalCoins.GetComponent<TextCount>() is not { } count) return;
        count.Enabled = false;
        count.Enabled = true;
    }

    // Shows position k alone: its model and handling picture, and its lock and purchase button while it is locked.
    private void ShowPosition(int k)
    {
        for (var i = 0; i < Cars.Count; i++) Cars[i]?.SetActive(false);
        for (var i = 0; i < HandlingImage.Count; i++) HandlingImage[i]?.SetActive(false);
        SetActiveAt(Cars, k - 1, true);
        SetActiveAt(HandlingImage, k - 1, true);
        for (var p = 2; p <= GarageLast; p++)
        {
            LockOf(p)?.SetActive(false);
            PurchaseButtonOf(p)?.SetActive(false);
        }
        if (!IsLocked(k)) return;
        LockOf(k)?.SetActive(true);
        PurchaseButtonOf(k)?.SetActive(true);
    }

    /// <summary>A position is locked while its flag is anything but 1; the first vehicle never is.</summary>
    private bool IsLocked(int position) => PrefKeys.CarFlag(position) is { } flag && Prefs.GetInt(flag) != 1;

    private SceneObject? LockOf(int position) => position switch { 2 => LockCar2, 3 => LockCar3, 4 => LockCar4, 5 => LockCar5, _ => null };

    private SceneObject? PurchaseButtonOf(int position) => position switch
    {
        2 => PurchaseCar2Button, 3 => PurchaseCar3Button, 4 => PurchaseCar4Button, 5 => PurchaseCar5Button, _ => null,
    };

    private static void SetActiveAt(List<SceneObject> objects, int index, bool active)
    {
        if (index >= 0 && index < objects.Count) objects[index]?.SetActive(active);
    }

    // ---- what the garage shows besides the vehicle ----

    private int _offersShownFor = -1, _offersTypeShown = -1;
    private bool? _selectShownLocked;
    private bool _lookFixed;

    /// <summary>
    /// A video is offered only where it grants the vehicle on screen: after Back the reward type
    /// still names the vehicle last reached with Next, so the other locked vehicles show no video
    /// offer (the coins panel shows no watch button for them either). A locked vehicle's SELECT
    /// looks switched off.
    /// </summary>
    private void RefreshGarageOffers()
    {
        FixGarageLook();
        // An unlock by coins or video changes neither the position nor the type, so the lock
        // itself is part of what was last drawn.
        var locked = IsLocked(Counter);
        if (_offersShownFor == Counter && _offersTypeShown == VideoRewardType && _selectShownLocked == locked) return;
        _offersShownFor = Counter;
        _selectShownLocked = locked;
        _offersTypeShown = VideoRewardType;
        var grantsShown = RewardTypes.VehiclePosition(VideoRewardType) == Counter;
        foreach (var button in new[] { PurchaseCar2Button, PurchaseCar3Button, PurchaseCar4Button, PurchaseCar5Button })
            button?.FindChild("VideoOffer")?.SetActive(grantsShown);
        // The coins panel: its video grants what the type says; no offer there for another vehicle.
        var vehicleType = RewardTypes.VehiclePosition(VideoRewardType) != 0;
        var box = WatchVideoToGetCoinsPenal?.FindChild("Box");
        box?.FindChild("Watch")?.SetActive(!vehicleType || grantsShown);
        box?.FindChild("Offer")?.SetActive(!vehicleType || grantsShown);

        if (CarSelectionPanel?.FindChild("Select") is { } select)
        {
            if (select.GetComponent<Image>() is { } image) image.Color = locked ? new Color(0.32f, 0.34f, 0.3f, 1f) : SelectColor;
            if (select.FindChild("Label")?.GetComponent<Text>() is { } label) label.Color = locked ? new Color(1f, 1f, 1f, 0.45f) : Color.White;
            if (select.FindChild("Icon")?.GetComponent<Image>() is { } icon) icon.Color = locked ? new Color(1f, 1f, 1f, 0.35f) : Color.White;
        }
    }

    private static readonly Color SelectColor = new(0x4f / 255f, 0x8a / 255f, 0x32 / 255f, 1f);

    // Once: the stats card's title said "HANDLING" above a "HANDLING" bar; the disabled daily-reward
    // button showed the menu through it.
    private void FixGarageLook()
    {
        if (_lookFixed) return;
        _lookFixed = true;
        foreach (var card in HandlingImage)
            if (card?.FindChild("Title")?.GetComponent<Text>() is { Value: "HANDLING" } title) title.Value = "STATS";
        if (DailyReward?.GetComponent<Button>() is { } daily) daily.DisabledColor = daily.DisabledColor with { A = 1f };
    }
}
