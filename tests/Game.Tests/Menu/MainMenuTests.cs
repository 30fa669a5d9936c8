/*
 * Walks the main menu as a player would, from the first screen through the mode cards and level
 * lists to the garage and the scene that follows, with the rate-us offer, daily reward and video
 * offers on the way. Tests seed the preferences through Open, act by path with the helpers of
 * MenuPaths, and check the panels shown, the stored keys and the log. The unlock keys link the
 * modes: a key opens level buttons in its own list, and from 4 on it also opens the next mode. The
 * later tests call the menu's methods directly and feed it damaged preferences.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;
using Convoy.Game.State;
using static Convoy.Game.Tests.Menu.MenuPaths;

namespace Convoy.Game.Tests.Menu;

/// <summary>The main menu's first screen, the mode cards, the level lists and the rate-us offer.</summary>
public class MainMenuTests
{
    [Fact]
    public void AFreshStoreShowsNoCoinsBothModeLocksAndOnlyEachModesFirstLevel()
    {
        using var host = Open();
        Assert.Equal(60, host.Context.Application.TargetFrameRate);
        Assert.Equal(1f, host.TimeScale);
        Assert.Equal("0", host.Coins());
        Assert.True(host.Get(ModeCard(1)).Child(2).ActiveSelf);
        Assert.True(host.Get(ModeCard(2)).Child(2).ActiveSelf);
        // The lock picture is reached by its position as the card's third child. The name check
        // makes sure that position still holds the lock if the card is rearranged.
        Assert.Equal("Lock", host.Get(ModeCard(1)).Child(2).Name);
        Assert.False(host.Shown(RateUs));
        Assert.Contains("MainHomePenal = 0", host.Log.Lines);
        var audio = (SilentAudioDevice)host.Backend.Audio;
        Assert.Equal(new[] { "menu-theme" }, audio.Started);

        foreach (var (panel, count) in new[] { (Classic, 20), (Modern, 10), (Extreme, 10) })
        {
            // Opening the list directly passes by the mode cards, which would refuse Modern and
            // Extreme on an empty store.
            host.Menu().ShowObject(host.Get(panel));
            for (var n = 1; n <= count; n++)
            {
                var locked = n > 1;
                Assert.Equal(!locked, host.Get<Button>(LevelButton(panel, n)).Interactable);
                // A locked level shows its lock badge; the open one does not.
                Assert.Equal(locked, host.Get(LevelButton(panel, n) + "/LockImage").ActiveSelf);
            }
            // No button exists one past the count, so the list sizes of 20, 10 and 10 are exact.
            Assert.Null(host.Find(LevelButton(panel, count + 1)));
        }
        host.AssertNoErrors();
    }

    [Fact]
    public void ClassicLevelOneThroughTheGarageSelectLoadsTheCargoMission()
    {
        using var host = Open();
        host.Click(Main + "/PlayButton");
        Assert.False(host.Shown(Main));
        Assert.True(host.Shown(Modes));
        Assert.Equal(new[] { "menu-theme", "menu-click" }, ((SilentAudioDevice)host.Backend.Audio).Started);

        host.Click(ModeCard(0));
        // An empty store also reads 0 here, so it is the Classic list coming up that shows the
        // right card was taken.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Mode));
        Assert.True(host.Shown(Classic));
        Assert.False(host.Shown(Modes));

        // A locked level cannot be pressed: the player stays on the list.
        host.Tap(host.Context.Ui.TryGetScreenRect(host.Get(LevelButton(Classic, 2)), out var r) ? r.Center : default);
        Assert.True(host.Shown(Classic));
        // A level of 0 means that none has been chosen, since Classic levels are stored from 1.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Level));

        host.Click(LevelButton(Classic, 1));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level));
        Assert.Contains("Slected Level : 1", host.Log.Lines);
        Assert.False(host.Shown(Classic));
        Assert.False(host.Shown(Main));
        Assert.True(host.Shown(Garage));
        Assert.Equal(new[] { "Army Jeep" }, host.ShownVehicles());

        host.Click(Garage + "/Select");
        // Reads three log lines in a row beginning at the first Counter:1, so whatever was logged
        // earlier does not matter but the order of these three does.
        Assert.Equal(new[] { "Counter:1", "Car3:0", "Car2:0" }, host.Log.Lines.SkipWhile(l => l != "Counter:1").Take(3));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Vehicle));
        Assert.False(host.Get(Garage).ActiveSelf);
        // The target is set before the scene changes, so it is checked first and the arrival
        // awaited afterwards.
        Assert.Equal("GamePlay", host.Context.SceneLoader.TargetScene);
        Assert.True(host.RunUntil(() => host.SceneName == "GamePlay", 3));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void AParkingModeOpensItsListStoresItsModeAndItsLevelIndex(int mode, int number)
    {
        // The first two keys open the Modern and Extreme cards. The third, at 3, opens Extreme
        // levels 1 to 4, so the second case presses the last open button.
        using var host = Open(p =>
        {
            p.SetInt(PrefKeys.LevelUnlockMode1, 4);
            p.SetInt(PrefKeys.LevelUnlockMode2, 4);
            p.SetInt(PrefKeys.LevelUnlockMode3, 3);
        });
        var panel = mode == 1 ? Modern : Extreme;
        host.Click(Main + "/PlayButton");
        host.Click(ModeCard(mode));
        Assert.Equal(mode, host.Prefs.GetInt(PrefKeys.Mode));
        Assert.True(host.Shown(panel));
        host.Click(LevelButton(panel, number));
        // Parking levels are stored as a zero-based index, so button 2 stores 1 and button 4
        // stores 3. Classic levels are stored under Level by their own number instead.
        Assert.Equal(number - 1, host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.False(host.Shown(panel));
        Assert.True(host.Shown(Garage));
        host.Click(Garage + "/Select");
        Assert.Equal("ParkingMode", host.Context.SceneLoader.TargetScene);
        Assert.True(host.RunUntil(() => host.SceneName == "ParkingMode", 3));
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    public void TheModernLockPictureGoesAtThreeButTheModeOpensOnlyAtFour(int classicKey, bool lockShown, bool opens)
    {
        // The picture and the mode have different limits on the same key. At 2 the lock shows and
        // the press is refused, at 3 the lock is gone but the press is still refused, and at 4 the
        // list opens.
        using var host = Open(p => p.SetInt(PrefKeys.LevelUnlockMode1, classicKey));
        Assert.Equal(lockShown, host.Get(ModeCard(1)).Child(2).ActiveSelf);
        host.Click(Main + "/PlayButton");
        host.Click(ModeCard(1));
        Assert.Equal(opens, host.Shown(Modern));
        Assert.Equal(!opens, host.Shown(Modes));
        // Refused: the press only chose what a video would grant, and offers it.
        Assert.Equal(!opens, host.Log.Lines.Contains("Reward Type Set : 1"));
        Assert.Equal(!opens, host.Shown(ModernOffer));
        // A refused press must leave the stored mode at 0, or a later level press would run under
        // a mode that is shut.
        Assert.Equal(opens ? 1 : 0, host.Prefs.GetInt(PrefKeys.Mode));
    }

    // The mode, the key that opens it, and whether its card says what is still to do. Between the
    // lock picture going (3) and the mode opening (4) the card looks open yet a press offers the video.
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(1, 4, false)]
    [InlineData(2, 3, true)]
    [InlineData(2, 9, false)]
    public void AModeCardThatLooksOpenButIsStillShutSaysWhatIsLeft(int mode, int key, bool hinted)
    {
        // A mode is opened by the key of the mode before it: Modern by the Classic key, Extreme by
        // the Modern key.
        using var host = Open(p => p.SetInt(mode == 1 ? PrefKeys.LevelUnlockMode1 : PrefKeys.LevelUnlockMode2, key));
        host.Click(Main + "/PlayButton");
        host.Settle();
        var hint = ModeCard(mode) + "/StillToDo";
        var offer = mode == 1 ? ModernOffer : "Canvas/ExtremeModeOffer";
        Assert.Equal(hinted, host.Shown(hint));
        // Never two lines saying the same: the lock picture carries its own.
        Assert.False(host.Shown(hint) && host.Get(ModeCard(mode)).Child(2).ActiveSelf);
        // The cases without a hint are either still locked or fully open, so there is nothing left
        // to unlock by video.
        if (!hinted) return;

        // The hint shows at key 3, and the level still to finish is the fourth.
        Assert.Equal(mode == 1 ? "Finish Classic level 4" : "Finish Modern level 4", host.Get<Text>(hint).Value);
        host.Click(ModeCard(mode));
        Assert.True(host.Shown(offer), "the card said the mode was shut, but a press did not offer it");
        host.Click(offer + "/Box/Watch");
        host.WatchToTheEnd();
        // The card gets a frame to drop its hint after the reward.
        host.RunFrames(1);
        Assert.False(host.Shown(hint), "the mode is open, yet its card still asks for a level");
        host.Click(ModeCard(mode));
        // Only an open mode stores itself when pressed, so this proves that the video really
        // opened it.
        Assert.Equal(mode, host.Prefs.GetInt(PrefKeys.Mode));
    }

    [Theory]
    [InlineData(PrefKeys.LevelUnlockMode2, 9, 10)]    // every Modern level open
    [InlineData(PrefKeys.LevelUnlockMode2, 3, 4)]
    [InlineData(PrefKeys.LevelUnlockMode1, 19, 20)]
    [InlineData(PrefKeys.LevelUnlockMode1, 250, 20)]  // past the last button: all open, nothing more
    [InlineData(PrefKeys.LevelUnlockMode3, int.MaxValue, 10)]
    [InlineData(PrefKeys.LevelUnlockMode1, -4, 1)]    // a damaged key still leaves the first level
    [InlineData(PrefKeys.LevelUnlockMode3, int.MinValue, 1)]
    public void TheUnlockKeyOpensLevelButtonsUpToItsIndex(string key, int value, int open)
    {
        // The key is a zero-based index of the last open button, held between the first and the
        // last: 3 opens four, 250 opens all 20 and -4 opens one. With int.MaxValue, adding one to
        // the key would wrap round to a negative number, yet all 10 must open.
        using var host = Open(p => p.SetInt(key, value));
        var (panel, count) = key switch
        {
            PrefKeys.LevelUnlockMode1 => (Classic, 20),
            PrefKeys.LevelUnlockMode2 => (Modern, 10),
            _ => (Extreme, 10),
        };
        var pressable = Enumerable.Range(1, count).Where(n => host.Get<Button>(LevelButton(panel, n)).Interactable).ToArray();
        // Comparing the whole sequence, and not just its length, also catches a gap or a wrong
        // starting level.
        Assert.Equal(Enumerable.Range(1, open), pressable);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheRateUsOfferComesOnTheThirdOpeningAndNeverAfterTheRateButton()
    {
        using var host = Open();
        var offered = new List<bool> { host.Shown(RateUs) };
        for (var i = 0; i < 5; i++)
        {
            host.Load(Scene);
            offered.Add(host.Shown(RateUs));
        }
        // The counter starts at 0 and rises by one on an opening without an offer. An opening that
        // finds 2 shows the offer and sets it back to 0, so the third and the sixth openings
        // offer.
        Assert.Equal(new[] { false, false, true, false, false, true }, offered);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.MainHomePenal));

        host.Click(RateUs + "/Box/Rate");
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.RateUsCheck));
        Assert.False(host.Shown(RateUs));
        Assert.Equal(new[] { "https://convoy-game.example.org/store" }, host.Context.Device.OpenedUrls);

        var counters = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host.Load(Scene);
            Assert.False(host.Shown(RateUs));
            counters.Add(host.Prefs.GetInt(PrefKeys.MainHomePenal));
        }
        // Once rated, the counter climbs from 0 to 2 as before but then stays there, because the
        // offer that would reset it no longer comes.
        Assert.Equal(new[] { 1, 2, 2, 2, 2, 2 }, counters);
        Assert.Contains("MainHomePenal = 2", host.Log.Lines);
    }

    [Fact]
    public void TheOfferCanBeDismissedAndTheMainScreenRateButtonAlsoEndsIt()
    {
        // A stored 2 makes the very first opening the one that offers.
        using var host = Open(p => p.SetInt(PrefKeys.MainHomePenal, 2));
        Assert.True(host.Shown(RateUs));
        // The offer covers the menu until it is answered.
        Assert.Throws<InvalidOperationException>(() => host.Click(Main + "/PlayButton"));
        host.Click(RateUs + "/Box/Later");
        Assert.False(host.Shown(RateUs));
        // Later leaves the rated mark at 0, so the offer may return. The main screen's own rate
        // button sets the mark just as the offer's does.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.RateUsCheck));

        host.Click(Main + "/RateButton");
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.RateUsCheck));
        host.Click(Main + "/StoreButton");
        // One address was opened by the rate button and one by the store button. Later opened
        // none.
        Assert.Equal(2, host.Context.Device.OpenedUrls.Count);
        // QUIT asks first; only yes quits.
        host.Click(Main + "/QuitButton");
        Assert.False(host.Context.Application.QuitRequested);
        host.Click("Canvas/QuitConfirm/Box/Yes");
        Assert.True(host.Context.Application.QuitRequested);
    }

    [Fact]
    public void BackButtonsWalkThePanelsBackToTheMainScreen()
    {
        // With both keys at 4 the Modern and Extreme cards open their lists, so all three can be
        // walked.
        using var host = Open(p => { p.SetInt(PrefKeys.LevelUnlockMode1, 4); p.SetInt(PrefKeys.LevelUnlockMode2, 4); });
        host.Click(Main + "/PlayButton");
        host.Click(Modes + "/Back");
        Assert.True(host.Shown(Main));
        Assert.False(host.Shown(Modes));

        foreach (var (mode, panel) in new[] { (0, Classic), (1, Modern), (2, Extreme) })
        {
            host.Click(Main + "/PlayButton");
            host.Click(ModeCard(mode));
            // Back from a level list goes right to the main screen and skips the mode cards, which
            // is why the loop presses Play again each time. Back from the garage does stop at the
            // mode cards.
            host.Click(panel + "/Back");
            Assert.False(host.Shown(panel));
            Assert.True(host.Shown(Main));
        }

        host.ToGarage();
        host.Click(Garage + "/Back");
        Assert.False(host.Shown(Garage));
        Assert.True(host.Shown(Modes));
        // The garage opens again, whole, from the next level pressed.
        host.Click(ModeCard(0));
        host.Click(LevelButton(Classic, 1));
        Assert.True(host.Shown(Garage + "/Select"));
        host.AssertNoErrors();
    }

    [Fact]
    public void TheTruckYardButtonFillsTheLoadingOverlayThenLoadsBuildIndexTwo()
    {
        using var host = Open();
        var fill = host.Get<Image>(Loading);
        host.Click(Main + "/TruckMenuButton");
        Assert.True(host.Shown(Loading));
        var seen = new List<float>();
        host.RunUntil(() =>
        {
            // The condition runs over and over while the host waits, so a fill is noted when it
            // differs from the last one noted. Frames that repeat a value count once, and the
            // empty list is tested first because it has no last entry.
            if (seen.Count == 0 || MathF.Abs(seen[^1] - fill.FillAmount) > 1e-4f) seen.Add(fill.FillAmount);
            return host.SceneName != Scene;
        }, 6);
        // Eleven values are the starting 0 and ten changes after it, the last of them reaching 1.
        Assert.Equal(11, seen.Count);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1], 3);
        Assert.Equal("GameMenu", host.SceneName);
        // Ties the scene's name to its place in the build list, so reordering the scenes fails
        // here.
        Assert.Equal(2, host.Context.Scenes.IndexOf("GameMenu"));
    }

    [Fact]
    public void TheSmallMenuOperationsDoWhatTheySay()
    {
        using var host = Open();
        var menu = host.Menu();

        // The overlay stays for about three seconds: it is up at 2.9 and gone at 3.1, and the
        // daily reward button is hidden until then.
        menu.PlayBtnActivity();
        Assert.True(host.Shown(Loading));
        Assert.False(host.Get(Daily).ActiveSelf);
        host.RunSeconds(2.9f);
        Assert.True(host.Shown(Loading));
        host.RunSeconds(0.2f);
        Assert.False(host.Shown(Loading));
        Assert.True(host.Get(Daily).ActiveSelf);

        menu.MainContrller();
        menu.MainContrller();
        menu.MainContrller();
        // The controller type steps round three values, so the third call comes back to 0.
        Assert.Equal(new[] { "ControllerType : 1", "ControllerType : 2", "ControllerType : 0" }, host.Log.Lines.Where(l => l.StartsWith("ControllerType")));

        menu.SetRewardType(5);
        Assert.Equal(5, menu.VideoRewardType);
        Assert.Contains("Reward Type Set : 5", host.Log.Lines);

        menu.ShowObject(host.Get(AdsLoading));
        Assert.True(host.Shown(AdsLoading));
        menu.HideObject(host.Get(AdsLoading));
        Assert.False(host.Shown(AdsLoading));

        // A file address must not reach the device, so the list of opened addresses stays empty.
        menu.OpenUrl("file:///etc/passwd");
        Assert.Empty(host.Context.Device.OpenedUrls);

        // These two calls have no visible result to check. They are covered by the error check at
        // the end.
        menu.ShowBannerAd("bottom");
        menu.NextCameraPosition();
        menu.OpenCarPanelButton();
        Assert.True(host.Shown(Garage));
        menu.CarPanelBackButton();
        Assert.False(host.Shown(Garage));
        // Back leads to the mode cards even though the garage was opened here without passing
        // them.
        Assert.True(host.Shown(Modes));
        host.AssertNoErrors();
    }

    [Fact]
    public void TheDailyRewardPaysOnceADayAndTheBalanceCountsUpToIt()
    {
        using var host = Open();
        host.Context.Device.Clock = () => new DateTime(2025, 3, 14, 18, 0, 0);
        // A frame has to run before the menu takes notice of the changed clock.
        host.RunFrames(1);
        Assert.Equal("Daily reward +100", host.Get<Text>(Daily + "/Label").Value);
        host.Click(Daily);
        Assert.Equal(100, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("Come back tomorrow", host.Get<Text>(Daily + "/Label").Value);
        Assert.False(host.Pressable(Daily));
        // The label reaching 100 is not enough: the counter must also have switched itself off.
        Assert.True(host.RunUntil(() => host.Coins() == "100" && !host.Get<Convoy.Game.UI.TextCount>(CoinsLabel).Enabled, 2));

        // Fourteen hours later, from six in the evening to eight the next morning, the reward is
        // ready again. The calendar day decides, not a full 24 hours.
        host.Context.Device.Clock = () => new DateTime(2025, 3, 15, 8, 0, 0);
        host.RunFrames(1);
        Assert.True(host.Pressable(Daily));
    }

    [Fact]
    public void WhateverTheStoreHoldsTheMenuOpensAndOpensNoLevelThatDoesNotExist()
    {
        // Values no normal game would store: a negative balance, an unknown mode, and unlock keys,
        // an opening counter and car keys outside their usual range.
        using var host = Open(p =>
        {
            p.SetInt(PrefKeys.TotalCoins, -25);
            p.SetInt(PrefKeys.Mode, 7);
            p.SetInt(PrefKeys.LevelUnlockMode1, 999);
            p.SetInt(PrefKeys.LevelUnlockMode2, -1);
            p.SetInt(PrefKeys.LevelUnlockMode3, 10);
            p.SetInt(PrefKeys.MainHomePenal, 9);
            p.SetInt(PrefKeys.Car2, -1);
            p.SetInt(PrefKeys.Car3, 2);
        });
        Assert.Equal("-25", host.Coins());
        Assert.False(host.Get(ModeCard(1)).Child(2).ActiveSelf);
        Assert.True(host.Get(ModeCard(2)).Child(2).ActiveSelf);
        // A counter of 9 is past the 2 that brings the offer, so none shows, and the opening
        // leaves the number as it found it.
        Assert.Equal(9, host.Prefs.GetInt(PrefKeys.MainHomePenal));
        Assert.False(host.Shown(RateUs));

        // A mode the game does not have: a level press does nothing at all.
        host.Menu().OnLevelClick(3);
        Assert.False(host.Shown(Garage));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Level));

        // The stored mode is replaced by the one the player picks.
        host.Click(Main + "/PlayButton");
        host.Click(ModeCard(0));
        host.Click(LevelButton(Classic, 20));
        // An unlock key of 999 opens Classic up to its last button, 20, so that level can be
        // chosen.
        Assert.Equal(20, host.Prefs.GetInt(PrefKeys.Level));
        host.ToPosition(2);
        Assert.True(host.Shown(LockOf(2)));    // -1 is not 1: still locked
        host.Click(PurchaseOf(2));
        Assert.True(host.Shown(CoinsPanel)); // a negative balance buys nothing
        Assert.Equal(-25, host.Prefs.GetInt(PrefKeys.TotalCoins));
        host.AssertNoErrors();
    }
}
