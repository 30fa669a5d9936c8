/*
 * Works the hub's garage through its buttons: stepping through five positions in a ring, buying
 * vehicles with coins, unlocking them by video, and selecting one. Position and reward type are
 * separate state. Next sets the type when it lands on a locked vehicle, Previous leaves it, and a
 * finished video grants what the type says, not what is on screen. Coins and unlocks are read from
 * the preferences, while the coins label may lag behind because TextCount counts it up. Positions
 * run from 1 to 5, but the stored vehicle number starts at 0.
 */
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.UI;
using static Convoy.Game.Tests.Menu.MenuPaths;

namespace Convoy.Game.Tests.Menu;

/// <summary>The garage: moving between the five vehicles, unlocking them, selecting one.</summary>
public class GarageTests
{
    [Fact]
    public void NextWrapsFromFiveToOneAndBackFromOneToFiveShowingOnlyThatVehicle()
    {
        // Vehicle 4 is owned from the start, so the walk passes both locked and owned positions.
        using var host = Open(p => p.SetInt(PrefKeys.Car4, 1));
        host.ToGarage();
        var menu = host.Menu();
        Assert.Equal(1, menu.GaragePosition);
        Assert.Empty(host.PositionsShowingLockOrPurchase());

        var positions = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            host.Click(Garage + "/Next");
            positions.Add(menu.GaragePosition);
            var k = menu.GaragePosition;
            Assert.Equal(new[] { CarNames[k - 1] }, host.ShownVehicles());
            // Comparing the whole list shows that this card is active and the other four are not.
            Assert.Equal(new[] { k }, Enumerable.Range(1, 5).Where(h => host.Get($"{Garage}/Handling{h}").ActiveSelf));
            Assert.Equal(CarNames[k - 1], host.Get<Text>(Garage + "/CarName").Value);
            // Only the shown position's lock and purchase button, and only while it is locked (4 is owned).
            var locked = k is 2 or 3 or 5;
            Assert.Equal(locked ? new[] { k } : Array.Empty<int>(), host.PositionsShowingLockOrPurchase());
            if (locked) Assert.True(host.Shown(LockOf(k)) && host.Shown(PurchaseOf(k)));
        }
        // Five presses from position 1 give 2, 3, 4, 5 and then wrap to 1. The wrap itself lands
        // on an open vehicle and so sets no type.
        Assert.Equal(new[] { 2, 3, 4, 5, 1 }, positions);
        // Next onto a locked vehicle makes the next video unlock it; onto an owned one it leaves the type.
        Assert.Equal(new[] { "Reward Type Set : 3", "Reward Type Set : 4", "Reward Type Set : 6" },
            host.Log.Lines.Where(l => l.StartsWith("Reward Type Set")));

        host.Click(Garage + "/Previous");
        Assert.Equal(5, menu.GaragePosition);
        Assert.Equal(new[] { "Rocket Carrier" }, host.ShownVehicles());
        // Previous wraps from 1 to 5, which is locked and shows its lock, yet the log gains no
        // further type line.
        Assert.Equal(new[] { 5 }, host.PositionsShowingLockOrPurchase());
        host.Click(Garage + "/Previous");
        Assert.Equal(4, menu.GaragePosition);
        Assert.Empty(host.PositionsShowingLockOrPurchase());
        Assert.Equal(6, menu.VideoRewardType); // back keeps the type
        Assert.Equal(3, host.Log.Lines.Count(l => l.StartsWith("Reward Type Set")));
    }

    [Fact]
    public void TenThousandCoinsUnlockVehicleTwoLeaveFiveThousandAndTheLabelCountsUpToThem()
    {
        using var host = Open(p => p.SetInt(PrefKeys.TotalCoins, 10000));
        Assert.Equal("10000", host.Coins());
        host.ToGarage();
        host.ToPosition(2);
        Assert.Equal("5000", host.Get<Text>(PurchaseOf(2) + "/Price").Value);

        // Select on a locked vehicle must do nothing. The scene alone would not prove it, since a
        // load could still be under way, so the loader's target is checked too.
        host.Click(Garage + "/Select");
        Assert.Equal(Convoy.Game.Tests.Menu.MenuPaths.Scene, host.SceneName);
        Assert.Null(host.Context.SceneLoader.TargetScene);

        // The unlock is pressed in one frame; the label's count-up starts in that frame's late step.
        var count = host.Get<TextCount>(CoinsLabel);
        host.Click(PurchaseOf(2));
        // The price is taken from the stored balance at once, 10000 - 5000, while the label is
        // still counting. Code that needs the balance should read the preference, not the label.
        Assert.Equal(5000, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Car2));
        Assert.False(host.Shown(LockOf(2)));
        Assert.False(host.Shown(PurchaseOf(2)));
        Assert.Contains("TotalCoins:10000", host.Log.Lines);
        Assert.Contains("Unlock Car Counter:2", host.Log.Lines);
        Assert.Contains("Counter Start : 5000", host.Log.Lines);
        Assert.True(count.Enabled);
        var shown = new List<string> { host.Coins() };
        // Collects each new text of the label, frame by frame. The loop relies on TextCount
        // switching itself off at the end of the count.
        while (count.Enabled)
        {
            host.RunFrames(1);
            if (shown[^1] != host.Coins()) shown.Add(host.Coins());
        }
        Assert.Equal("5000", shown[^1]);
        // Between 4950 and 5000 there are 51 whole numbers, so more than 40 different texts mean
        // the label runs up in small steps over the last 50 coins instead of jumping to the end.
        Assert.True(shown.Count > 40, $"counted {string.Join(",", shown)}");
        Assert.All(shown, s => Assert.InRange(int.Parse(s), 4950, 5000));
        // The label's sound source has to stop together with the count, or it would stay on after
        // the number stands still.
        Assert.False(host.Get<Convoy.Engine.Audio.AudioSource>(CoinsLabel).Enabled);

        host.Click(Garage + "/Select");
        // The stored vehicle number is the position less one, so position 2 is stored as 1.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Vehicle));
        Assert.True(host.RunUntil(() => host.SceneName == "GamePlay", 3));
        host.AssertNoErrors();
    }

    [Fact]
    public void TwoUnlocksInQuickSuccessionEndTheCountOnTheBalanceLeft()
    {
        using var host = Open(p => p.SetInt(PrefKeys.TotalCoins, 20000));
        host.ToGarage();
        host.ToPosition(2);
        host.Click(PurchaseOf(2));
        var count = host.Get<TextCount>(CoinsLabel);
        // Five frames are too few for the first count to finish, so the second purchase falls into
        // it.
        host.RunFrames(5);
        Assert.True(count.Enabled); // still counting up to 15000
        host.Click(Garage + "/Next");
        host.Click(PurchaseOf(3));
        // The second price comes off the stored 15000, not off the number the label has reached:
        // 20000 - 5000 - 8500 = 6500.
        Assert.Equal(6500, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Contains("Counter Start : 6500", host.Log.Lines);
        // The count must end on the later target. If the first count went on beside the second,
        // the label could stop at 15000 or the sound could stay on.
        Assert.True(host.RunUntil(() => !count.Enabled, 3));
        Assert.Equal("6500", host.Coins());
        Assert.False(host.Get<Convoy.Engine.Audio.AudioSource>(CoinsLabel).Enabled);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(9999, false, 9999)]
    [InlineData(10000, true, 0)]
    public void AtPositionFourTheUnlockIsPricedInclusivelyAndShortCoinsOnlyShowTheCoinsPanel(int coins, bool unlocks, int left)
    {
        using var host = Open(p => p.SetInt(PrefKeys.TotalCoins, coins));
        host.ToGarage();
        host.ToPosition(4);
        // The price here is 10000. Exactly that much buys the vehicle and leaves 0; 9999 is one
        // short, takes nothing and opens the coins panel.
        host.Click(PurchaseOf(4));
        Assert.Equal(left, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(unlocks ? 1 : 0, host.Prefs.GetInt(PrefKeys.Car4));
        Assert.Equal(!unlocks, host.Shown(CoinsPanel));
        Assert.Equal(!unlocks, host.Shown(LockOf(4)));
        Assert.Equal(!unlocks, host.Shown(PurchaseOf(4)));
        if (unlocks) return;
        // No coins were spent, so no count may start and the label keeps the old balance.
        Assert.False(host.Get<TextCount>(CoinsLabel).Enabled);
        Assert.Equal("9999", host.Coins());
        // The panel says what its video gives: the vehicle that next selected.
        Assert.Equal("Unlock the Armoured APC", host.Get<Text>(CoinsPanel + "/Box/Offer").Value);
        host.Click(CoinsPanel + "/Box/Close");
        Assert.False(host.Shown(CoinsPanel));
    }

    [Fact]
    public void TheCoinsPanelVideoUnlocksTheVehicleAndTheGrantClosesThePanel()
    {
        using var host = Open();
        host.ToGarage();
        host.ToPosition(3);
        // The balance is 0, so the purchase button leads to the coins panel. Next has already set
        // the type for vehicle 3, which the panel's video then grants.
        host.Click(PurchaseOf(3));
        host.Click(CoinsPanel + "/Box/Watch");
        host.WatchToTheEnd();
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Car3));
        Assert.False(host.Shown(CoinsPanel));
        Assert.Empty(host.PositionsShowingLockOrPurchase());
        host.Click(Garage + "/Select");
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Vehicle));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SelectLightsUpInTheFrameAfterAnUnlockByCoinsOrVideo(bool byCoins)
    {
        // The coin case gets exactly the price of vehicle 2; the video case gets nothing, so the
        // unlock can come from the video alone.
        using var host = Open(p => p.SetInt(PrefKeys.TotalCoins, byCoins ? 5000 : 0));
        host.ToGarage();
        host.ToPosition(2);
        // The button's look follows the lock a frame later, so the colour is read after a frame
        // here and again after the unlock.
        host.RunFrames(1);
        var select = host.Get<Image>(Garage + "/Select");
        var label = host.Get<Text>(Garage + "/Select/Label");
        var greyed = select.Color;
        Assert.True(label.Color.A < 1f, "a locked vehicle's SELECT looks switched off");

        if (byCoins) host.Click(PurchaseOf(2));
        else
        {
            host.Click(VideoOfferOf(2));
            host.WatchToTheEnd();
        }
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Car2));
        host.RunFrames(1);
        Assert.NotEqual(greyed, select.Color);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(1f, host.Get<Image>(Garage + "/Select/Icon").Color.A);
        // Nothing else moved, and the look is the one an owned vehicle has after Next and back.
        var owned = select.Color;
        // Goes to vehicle 3, which is locked and greys the button, and returns. The colour must
        // come back the same as right after the unlock.
        host.Click(Garage + "/Next");
        host.Click(Garage + "/Previous");
        host.RunFrames(1);
        Assert.Equal(owned, select.Color);
        host.AssertNoErrors();
    }

    [Fact]
    public void BackKeepsTheLastTypeSoTheOfferOnVehicleTwoSaysAndGrantsVehicleThree()
    {
        using var host = Open();
        host.ToGarage();
        host.ToPosition(3);
        Assert.Equal("Unlock the Military Truck", host.Get<Text>(VideoOfferOf(3) + "/Offer").Value);
        // Reaching vehicle 3 set the type to 4, and Previous keeps it. Position and type now name
        // different vehicles.
        host.Click(Garage + "/Previous");
        Assert.Equal(2, host.Menu().GaragePosition);
        Assert.Equal(4, host.Menu().VideoRewardType);
        // The video would grant vehicle 3, so vehicle 2 shows no video offer; a grant still follows the type.
        host.RunFrames(1);
        Assert.False(host.Shown(VideoOfferOf(2)));
        // The video is started by a direct call because vehicle 2 shows no offer to click.
        host.Menu().WatchRewardVideo();
        Assert.Equal("Unlock the Military Truck", host.Context.RewardedVideo.OfferTitle);
        host.WatchToTheEnd();
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Car3));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Car2));
        Assert.True(host.Shown(LockOf(2)));
        // The step to vehicle 3 finds it owned, so neither lock nor purchase button is shown
        // there.
        host.Click(Garage + "/Next");
        Assert.Empty(host.PositionsShowingLockOrPurchase());
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothing()
    {
        using var host = Open();
        host.ToGarage();
        host.ToPosition(2);
        host.Click(VideoOfferOf(2));
        host.RunSeconds(2);
        host.Tap(host.Context.RewardedVideo.CloseButtonRect.Center);
        Assert.False(host.Context.RewardedVideo.IsShowing);
        // These further seconds would let a grant that comes late, after the video was closed,
        // show itself.
        host.RunSeconds(6);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Car2));
        Assert.True(host.Shown(LockOf(2)));
    }

    [Fact]
    public void AGrantOfTypeOneOpensModernModeAtTheNextPress()
    {
        // At 2 the Modern mode is still closed, so its card opens the offer. The grant raises the
        // same key to 4.
        using var host = Open(p => p.SetInt(PrefKeys.LevelUnlockMode1, 2));
        host.Click(Main + "/PlayButton");
        host.Click(ModeCard(1));
        Assert.True(host.Shown(ModernOffer));
        Assert.Equal("Open Modern mode", host.Get<Text>(ModernOffer + "/Box/Offer").Value);
        host.Click(ModernOffer + "/Box/Watch");
        // The offer closes when the video starts, not when it ends, so it is gone even before
        // anything is granted.
        Assert.False(host.Shown(ModernOffer));
        host.WatchToTheEnd();
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.LevelUnlockMode1));
        // The card's third child is switched off by the grant itself, without reopening the menu.
        Assert.False(host.Get(ModeCard(1)).Child(2).ActiveSelf);
        // The level lists follow the new key only at the next opening of the menu.
        Assert.False(host.Get<Button>(LevelButton(Classic, 4)).Interactable);

        host.Click(ModeCard(1));
        Assert.True(host.Shown(Modern));
        // Opening the mode's level list also stores the mode, here 1 for Modern.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Mode));
    }

    [Fact]
    public void AGrantOfTypeTwoOpensExtremeMode()
    {
        using var host = Open();
        host.Click(Main + "/PlayButton");
        host.Click(ModeCard(2));
        Assert.True(host.Shown("Canvas/ExtremeModeOffer"));
        host.Click("Canvas/ExtremeModeOffer/Box/Watch");
        host.WatchToTheEnd();
        // Extreme has a key of its own, LevelUnlockMode2, which the grant takes from unset to 4.
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.LevelUnlockMode2));
        Assert.False(host.Get(ModeCard(2)).Child(2).ActiveSelf);
        host.Click(ModeCard(2));
        Assert.True(host.Shown(Extreme));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AGrantOfAnUnknownTypeOnlyClosesTheCoinsPanel(int type)
    {
        using var host = Open(p => p.SetInt(PrefKeys.TotalCoins, 40));
        host.ToGarage();
        host.ToPosition(5);
        host.Click(PurchaseOf(5));
        Assert.True(host.Shown(CoinsPanel));
        // Replaces the type that Next set on reaching vehicle 5. Without this the video would
        // unlock that vehicle.
        host.Menu().SetRewardType(type);
        host.RunFrames(1);
        Assert.Equal("Sponsor video", host.Get<Text>(CoinsPanel + "/Box/Offer").Value);
        host.Click(CoinsPanel + "/Box/Watch");
        // Switched off by hand so that the check after the video proves the grant turned the
        // button on again, even for a type it does not know.
        host.Get<Button>(FreeCoins).Interactable = false;
        host.WatchToTheEnd();
        Assert.False(host.Shown(CoinsPanel));
        Assert.True(host.Get<Button>(FreeCoins).Interactable); // the reward buttons are ready again
        Assert.Equal(40, host.Prefs.GetInt(PrefKeys.TotalCoins));
        // GetInt gives 0 for a key that was never written, so this covers all four vehicles and
        // both mode keys.
        Assert.All(new[] { PrefKeys.Car2, PrefKeys.Car3, PrefKeys.Car4, PrefKeys.Car5, PrefKeys.LevelUnlockMode1, PrefKeys.LevelUnlockMode2 },
            k => Assert.Equal(0, host.Prefs.GetInt(k)));
        Assert.True(host.Shown(LockOf(5)));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2147483600, int.MaxValue)]   // a balance near the limit stops there
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheFreeCoinsVideoAddsAHundredAndNeverWrapsTheBalance(int coins, int after)
    {
        // In the middle case 2147483600 + 100 would pass int.MaxValue, 2147483647, and wrap to a
        // negative balance. The sum has to stop at the limit, and a balance already there stays.
        using var host = Open(p => p.SetInt(PrefKeys.TotalCoins, coins));
        host.Click(FreeCoins);
        Assert.Equal(0, host.Menu().VideoRewardType);
        Assert.Equal("+100 coins", host.Context.RewardedVideo.OfferTitle);
        host.WatchToTheEnd();
        Assert.Equal(after, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(after.ToString(), host.Coins());
        // Coins from this video appear on the label at once, without the count-up that follows a
        // purchase.
        Assert.False(host.Get<TextCount>(CoinsLabel).Enabled);
    }

    [Fact]
    public void TheDelayedSelectShowsTheAdsLoadingOverlayForTwoAndAHalfRealSecondsThenSelects()
    {
        using var host = Open(p => p.SetInt(PrefKeys.Car5, 1));
        host.ToGarage();
        host.ToPosition(5);
        host.Context.Time.Scale = 0.001f; // real-time waits ignore the slow-down
        host.Menu().SelectBtnAdLoading();
        Assert.True(host.Shown(AdsLoading));
        // 2.4 s is just under the 2.5 s wait and the next 0.2 s pass it. In scaled time the 2.6 s
        // would be only 0.0026 s, so a wait on game time would still be showing the overlay.
        host.RunSeconds(2.4f);
        Assert.True(host.Shown(AdsLoading));
        Assert.Null(host.Context.SceneLoader.TargetScene);
        host.RunSeconds(0.2f);
        Assert.False(host.Shown(AdsLoading));
        // Position 5 is stored as 4, as with the plain Select.
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.Vehicle));
        Assert.Equal("GamePlay", host.Context.SceneLoader.TargetScene);
        Assert.DoesNotContain("Counter:5", host.Log.Lines);
    }

    [Fact]
    public void TheDelayedSelectOnALockedVehicleStaysInTheGarage()
    {
        using var host = Open();
        host.ToGarage();
        host.ToPosition(2);
        host.Menu().SelectBtnAdLoading();
        // Three seconds outlast the 2.5 s wait, so the select has been tried. The overlay closes
        // either way, but the lock still holds: the garage stays and no scene is requested.
        host.RunSeconds(3);
        Assert.False(host.Shown(AdsLoading));
        Assert.True(host.Shown(Garage));
        Assert.Null(host.Context.SceneLoader.TargetScene);
    }
}
