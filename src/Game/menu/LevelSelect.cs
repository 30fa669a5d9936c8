using System.Collections;
using System.Globalization;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.UI;

namespace Convoy.Game.Menu;

/// <summary>
/// A level list where every level has a coin price: the first press on a level buys it, a press on
/// a bought level starts it (the loading object's bar changes scene). Classic and parking levels
/// side by side, each with its own prices and lock pictures; the night-mode switch; and the
/// rewarded video that pays 1000 coins.
/// </summary>
public sealed class LevelSelect : Behaviour, IChecksSceneFields
{
    /// <summary>Lock picture of each Classic level, by level id.</summary>
    public List<SceneObject> Locks = new();
    /// <summary>Lock picture of each parking level, by level id.</summary>
    public List<SceneObject> LocksParking = new();
    /// <summary>The coin balance; carries an audio source and the counting text.</summary>
    public Text? TotalCoins;
    /// <summary>Coin price of each Classic level, by level id.</summary>
    public List<int> levelValues = new();
    /// <summary>Coin price of each parking level, by level id.</summary>
    public List<int> LevelValueParking = new();
    /// <summary>Shown when the coins do not cover a price; the reward grant closes it.</summary>
    public SceneObject? Shop;
    public SceneObject? VideoNotAvailablePenal;
    /// <summary>Coin animation replayed by the reward grant.</summary>
    public SceneObject? GetCoinsAnim;
    /// <summary>The level list panel.</summary>
    public SceneObject? LevelSelectMenu;
    /// <summary>Shown to start a Classic level (its loading bar loads the mission).</summary>
    public SceneObject? Loading;
    /// <summary>Shown to start a parking level.</summary>
    public SceneObject? Loading2;
    public Toggle? nightMode;
    /// <summary>One best-result label per level: the Classic ids, then the parking ids.</summary>
    public List<Text> bestTime = new();

    public const int RewardCoins = 1000;
    /// <summary>"NightMode" while the switch is on.</summary>
    public const int NightModeOn = 3;
    /// <summary>"Level…"/"LevelP…" of a bought level.</summary>
    public const int Bought = 3;

    public (string field, string problem)? CheckSceneFields()
    {
        if (levelValues.Count < Locks.Count)
            return (nameof(levelValues), $"{levelValues.Count} prices for {Locks.Count} Classic lock pictures: every level needs a price");
        if (LevelValueParking.Count < LocksParking.Count)
            return (nameof(LevelValueParking), $"{LevelValueParking.Count} prices for {LocksParking.Count} parking lock pictures: every level needs a price");
        return null;
    }

    protected override void OnStart()
    {
        Application.TargetFrameRate = 60;
        UpdateCoinstext();
        Time.Scale = 1f;
        // The switch shows what was saved; any stored value but 3 reads as off.
        nightMode?.SetIsOnWithoutNotify(Prefs.GetInt(PrefKeys.NightMode) == NightModeOn);
        ShowBestResults();
    }

    /// <summary>
    /// The best-result labels: first the Classic levels by id (the same ids as <see cref="Locks"/>),
    /// then the parking levels by id, of the parking mode being played (Modern when none is).
    /// </summary>
    private void ShowBestResults()
    {
        var mode = Prefs.GetInt(PrefKeys.Mode) is GameModes.Extreme ? GameModes.Extreme : GameModes.Modern;
        for (var k = 0; k < bestTime.Count; k++)
        {
            if (bestTime[k] is not { } label) continue;
            label.Value = k < Locks.Count
                ? BestResults.ClassicText(BestResults.Classic(Prefs, k))
                : BestResults.ParkingText(BestResults.Parking(Prefs, mode, k - Locks.Count));
        }
    }

    public void UpdateCoinstext()
    {
        if (TotalCoins is not null) TotalCoins.Value = Prefs.GetInt(PrefKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Classic level <paramref name="id"/>: start it if bought, else buy it if the coins cover its price, else the shop.</summary>
    public void SelectLevel(int id)
    {
        if (Prefs.GetInt(PrefKeys.BoughtLevel(id)) == Bought)
        {
            Context.Analytics.Event("Mode2Level" + Id(id) + "1");
            Loading?.SetActive(true);
            Prefs.SetInt(PrefKeys.Level_1, id + 1);
            // The level to play is the one pressed, not the one bought last.
            Prefs.SetInt(PrefKeys.Level, id);
            Prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
            LevelSelectMenu?.SetActive(false);
            return;
        }
        if (Buy(levelValues, Locks, id, PrefKeys.BoughtLevel(id))) Prefs.SetInt(PrefKeys.Level, id);
    }

    /// <summary>Parking level <paramref name="id"/>: the same with the parking prices; a purchase does not store "MyLevel".</summary>
    public void SelectLevelparking(int id)
    {
        if (Prefs.GetInt(PrefKeys.BoughtParkingLevel(id)) == Bought)
        {
            Context.Analytics.Event("Mode3Level" + Id(id) + "1");
            Loading2?.SetActive(true);
            Prefs.SetInt(PrefKeys.MyLevel, id);
            // The parking scene needs a parking mode; a Classic choice left in the store becomes Modern.
            if (Prefs.GetInt(PrefKeys.Mode) is not (GameModes.Modern or GameModes.Extreme)) Prefs.SetInt(PrefKeys.Mode, GameModes.Modern);
            LevelSelectMenu?.SetActive(false);
            return;
        }
        Buy(LevelValueParking, LocksParking, id, PrefKeys.BoughtParkingLevel(id));
    }

    /// <summary>Saves the switch once the frame is over, so a flip back and forth in one frame stores only the end state.</summary>
    public void SetNightMode() => StartSequence(SaveNightMode());

    private IEnumerator SaveNightMode()
    {
        yield return Wait.EndOfFrame;
        Prefs.SetInt(PrefKeys.NightMode, nightMode is { IsOn: true } ? NightModeOn : 0);
    }

    /// <summary>Hides the video notice and the given object.</summary>
    public void Close(SceneObject target)
    {
        VideoNotAvailablePenal?.SetActive(false);
        target?.SetActive(false);
    }

    public void GotoShop(SceneObject target) => target?.SetActive(false);

    public void enablefalseVideoNotAvailableAfter() => VideoNotAvailablePenal?.SetActive(false);

    public void GoToNextScene() { }

    /// <summary>Asks for a rewarded video; when none can play now the notice shows and closes itself.</summary>
    public void WatchVideoForCoins()
    {
        if (Context.RewardedVideo.Show(this, nameof(HandleShowResult), "1000 free coins")) return;
        VideoNotAvailablePenal?.SetActive(true);
        Fail();
    }

    /// <summary>The reward grant: 1000 coins, the coin animation again and the label counting up.</summary>
    public void HandleShowResult()
    {
        Shop?.SetActive(false);
        VideoNotAvailablePenal?.SetActive(false);
        var total = Coins.Add(Prefs, RewardCoins);
        if (GetCoinsAnim is not null)
        {
            GetCoinsAnim.SetActive(false);
            GetCoinsAnim.SetActive(true);
        }
        if (TotalCoins is null) return;
        TotalCoins.Value = total.ToString(CultureInfo.InvariantCulture);
        if (TotalCoins.GetComponent<AudioSource>() is { } sound) sound.Enabled = true;
        if (TotalCoins.GetComponent<TextCount>() is { } count)
        {
            // A count still running would end on its own old number: start it again from the new one.
            count.Enabled = false;
            count.Enabled = true;
        }
    }

    public void Fail() => StartSequence(HideVideoNotice());

    private IEnumerator HideVideoNotice()
    {
        yield return Wait.Seconds(0.5f);
        VideoNotAvailablePenal?.SetActive(false);
    }

    /// <summary>Buys level <paramref name="id"/> of a list when the coins cover its price (the shop otherwise); true when bought.</summary>
    private bool Buy(List<int> prices, List<SceneObject> locks, int id, string boughtKey)
    {
        if (!TryPrice(prices, id, out var price)) return false;
        var coins = Prefs.GetInt(PrefKeys.TotalCoins);
        if (coins < price)
        {
            Shop?.SetActive(true);
            return false;
        }
        At(locks, id)?.SetActive(false);
        Prefs.SetInt(PrefKeys.TotalCoins, coins - price);
        UpdateCoinstext();
        Prefs.SetInt(boughtKey, Bought);
        return true;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static SceneObject? At(List<SceneObject> list, int id) => id >= 0 && id < list.Count ? list[id] : null;

    // A button passing an id past the price list is a scene fault: it buys nothing and says so.
    private bool TryPrice(List<int> prices, int id, out int price)
    {
        price = 0;
        if (id >= 0 && id < prices.Count)
        {
            price = prices[id];
            return true;
        }
        Log.Write("Level Select : no price for level " + Id(id));
        return false;
    }
}
