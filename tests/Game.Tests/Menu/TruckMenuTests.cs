/*
 * Plays the "GameMenu" scene through a test host with clicks and keys, then checks visible
 * objects, stored values, log lines and scene loads. The path through the menu is main panel,
 * level list, truck selection, mission briefing and then the mission scene; ToTrucks covers the
 * steps up to the selection. Press waits for panels to slide in, while Click leaves the state as
 * it is right after the press. Stored values seeded at opening decide what is unlocked, with "T"
 * marking an open level or an owned truck. PlayUI.IsNextLevelButtonClicked is static, so it
 * outlives a scene and a host.
 */
using Convoy.Game;
using Convoy.Engine.Input;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.Menu;
using Convoy.Game.State;
using Convoy.Game.UI;
using static Convoy.Game.Tests.Menu.TruckMenuPaths;

namespace Convoy.Game.Tests.Menu;

/// <summary>The truck menu in its real scene: panels, level pages, the truck carousel, buying, play, music, quit.</summary>
public class TruckMenuTests
{
    /// <summary>
    /// Of these stored values 1 alone mutes the music; 0, 2 and the unexpected 7 all leave it
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "sound-on", true)]
    [InlineData(1, -80f, "sound-off", false)]
    [InlineData(2, 0f, "sound-on", true)]
    [InlineData(7, 0f, "sound-on", true)]
    public void OpeningShowsTheDepotTheCoinsAndTheStoredMusicState(int sound, float music, string icon, bool on)
    {
        using var host = OpenTruckMenu(p =>
        {
            p.SetInt(PrefKeys.Sound, sound);
            p.SetInt(PrefKeys.TotalCoins, 1234);
        });
        Assert.True(host.Get("Depot").ActiveSelf);
        Assert.Equal(1f, host.TimeScale);
        Assert.Equal(1f, host.Context.Audio.ListenerVolume);
        // Music gives NaN when the mixer lacks the parameter, so a missing parameter fails here
        // instead of passing as 0.
        Assert.Equal(music, host.Music());
        Assert.Equal(icon, host.Get<Image>(SoundButton).Sprite!.Name);
        Assert.Equal(on, host.TruckMenu().IsSoundOn);
        Assert.Equal("1234", host.Get<Text>(CoinsLabel).Value);
        Assert.Equal("1234", host.Get<Text>(SelectionCoins).Value);
        Assert.Equal(1234, host.TruckMenu().CachedCoins);
        Assert.True(host.Shown(Main));
        Assert.False(host.Shown(Levels));
        Assert.Empty(host.ShownTrucks());
        host.AssertNoErrors();
    }

    [Fact]
    public void TheMusicToggleMutesThenUnmutesAndRemembersEach()
    {
        using var host = OpenTruckMenu();
        // Nothing is stored yet, which counts as on, so the first click mutes. Muting stores 1 and
        // unmuting stores 2.
        host.Click(SoundButton);
        Assert.Equal(-80f, host.Music());
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal("sound-off", host.Get<Image>(SoundButton).Sprite!.Name);
        // The music plays through the mixer group the toggle silences.
        Assert.Equal(0f, host.Context.Audio.Mixer.GroupVolume(host.Get<Convoy.Engine.Audio.AudioSource>("Music").OutputGroup));

        host.Click(SoundButton);
        Assert.Equal(0f, host.Music());
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal("sound-on", host.Get<Image>(SoundButton).Sprite!.Name);

        // The next opening starts as the player left it.
        host.Click(SoundButton);
        // The second host shares nothing with the first but its Prefs, so the muted state has to
        // come from the store.
        using var again = OpenTruckMenu(prefs: host.Prefs);
        Assert.Equal(-80f, again.Music());
        Assert.False(again.TruckMenu().IsSoundOn);
    }

    [Fact]
    public void LevelPagesTurnBetweenTheFirstAndTheLastTen()
    {
        using var host = OpenTruckMenu();
        host.Press(PlayButton);
        Assert.False(host.Shown(Main));
        Assert.True(host.Shown(Levels));
        // Reads the flags of all 20 buttons in order, so a page is compared as a whole: the first
        // is ten true values followed by ten false.
        bool[] Page() => Enumerable.Range(1, 20).Select(k => host.Get(LevelButton(k)).ActiveSelf).ToArray();
        var first = Enumerable.Range(1, 20).Select(k => k <= 10).ToArray();
        Assert.Equal(first, Page());
        Assert.False(host.Shown(PreviousPage));

        host.Press(NextPage);
        // The second page is the exact opposite, levels 11 to 20.
        Assert.Equal(first.Select(b => !b).ToArray(), Page());
        Assert.False(host.Shown(NextPage));
        host.Press(PreviousPage);
        Assert.Equal(first, Page());
        Assert.True(host.Shown(NextPage));

        host.Press(Levels + "/Back");
        Assert.True(host.Shown(Main));
        Assert.False(host.Shown(Levels));
    }

    [Fact]
    public void OnlyLevelKeysHoldingExactlyTOpenTheirButtonsWhenTheListShows()
    {
        // Levels 5 and 6 hold near misses, "t" and "True", that must stay locked. Level 15 checks
        // a button on the page not showing, and level 1 gets no key because it is open without
        // one.
        using var host = OpenTruckMenu(p =>
        {
            p.SetString(PrefKeys.TruckMenuLevelUnlock(2)!, "T");
            p.SetString(PrefKeys.TruckMenuLevelUnlock(3)!, "T");
            p.SetString(PrefKeys.TruckMenuLevelUnlock(4)!, "T");
            p.SetString(PrefKeys.TruckMenuLevelUnlock(5)!, "t");
            p.SetString(PrefKeys.TruckMenuLevelUnlock(6)!, "True");
            p.SetString(PrefKeys.TruckMenuLevelUnlock(15)!, "T");
        });
        host.Press(PlayButton);
        // Levels 4 and 15 open as well but write no such line, so the log cannot be used to count
        // the open levels.
        Assert.Equal(new[] { "unlock2.2", "unlock2.3" }, host.Log.Lines.Where(l => l.StartsWith("unlock")));
        var open = new[] { 1, 2, 3, 4, 15 };
        for (var k = 1; k <= 20; k++)
        {
            Assert.Equal(open.Contains(k), host.Get<Button>(LevelButton(k)).Enabled);
            if (k > 1) Assert.Equal(!open.Contains(k), host.Get(LevelButton(k) + "/LockImage").ActiveSelf);
        }

        // A locked level does nothing when pressed.
        host.Tap(host.Context.Ui.TryGetScreenRect(host.Get(LevelButton(5)), out var r) ? r.Center : default);
        // Level 5 holds "t", so the tap on its centre must leave the list in place.
        Assert.True(host.Shown(Levels));
        host.Press(LevelButton(3));
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Level));
        Assert.True(host.Shown(Selection));
    }

    [Fact]
    public void ThirtyOneTitlePressesOnlyCountAndTheThirtySecondOpensEveryLevelAndTruck()
    {
        using var host = OpenTruckMenu();
        for (var k = 0; k < 31; k++) host.Click(Title);
        Assert.Equal(31, host.TruckMenu().UnlockPresses);
        Assert.Equal("", host.Prefs.GetString(PrefKeys.Taxi2Buy));
        // Shows the list without going through Play, and the title can still be clicked afterwards
        // for the thirty-second press.
        host.TruckMenu().ShowObject(host.Get(Levels));
        // The second argument of Range is a count, so this covers levels 2 to 20.
        Assert.All(Enumerable.Range(2, 19), k => Assert.False(host.Get<Button>(LevelButton(k)).Enabled));

        host.Click(Title);
        Assert.Equal(32, host.TruckMenu().UnlockPresses);
        Assert.All(Enumerable.Range(1, 20), k => Assert.True(host.Get<Button>(LevelButton(k)).Enabled));
        // The lock pictures stay: only the keys of the cargo mission take them away.
        Assert.All(Enumerable.Range(2, 9), k => Assert.True(host.Get(LevelButton(k) + "/LockImage").ActiveSelf));
        // The shortcut writes the same "T" that a purchase stores, so both trucks count as owned
        // from here on.
        Assert.Equal("T", host.Prefs.GetString(PrefKeys.Taxi2Buy));
        Assert.Equal("T", host.Prefs.GetString(PrefKeys.Taxi3Buy));
    }

    /// <summary>
    /// A stored 0 falls back to truck 1. Numbers with no truck, such as 7 and -1, are not clamped
    /// and leave the selection empty.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(7, new int[0])]
    [InlineData(-1, new int[0])]
    public void ChoosingALevelStoresItAndShowsTheStoredTruckBehindABriefLoadingOverlay(int taxi, int[] shown)
    {
        using var host = OpenTruckMenu(p => p.SetInt(PrefKeys.Taxi, taxi));
        host.Press(PlayButton);
        // Click is used instead of Press so that no settling frames use up the overlay's time
        // before it is checked.
        host.Click(LevelButton(1));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level));
        Assert.False(host.Shown(Levels));
        Assert.False(host.Shown(Backdrop));
        Assert.True(host.Shown(Selection));
        Assert.True(host.Shown(Loading));
        Assert.Equal(shown, host.ShownTrucks());
        // The bars and buttons keep what the scene had, whichever truck shows.
        Assert.Equal((60f, 70f), host.Bars());
        Assert.False(host.Shown(Buy1));

        // The overlay is still up after 1.1 seconds and gone after 1.3, which brackets its length
        // from both sides.
        host.RunSeconds(1.1f);
        Assert.True(host.Shown(Loading));
        host.RunSeconds(0.2f);
        Assert.False(host.Shown(Loading));
        host.AssertNoErrors();
    }

    [Fact]
    public void TheCarouselStepsOneTruckAtATimeWithItsBarsPriceAndLockAndStopsAtBothEnds()
    {
        using var host = OpenTruckMenu();
        host.ToTrucks();
        var play = host.Get<Button>(Play);
        // A buy button and its price picture share one flag because they must appear together, and
        // Play has to be pressable exactly when the lock is hidden.
        void Expect(int truck, (float, float) bars, bool buy1, bool buy2, bool locked)
        {
            Assert.Equal(new[] { truck }, host.ShownTrucks());
            Assert.Equal(bars, host.Bars());
            Assert.Equal(buy1, host.Shown(Buy1));
            Assert.Equal(buy1, host.Shown(Price1));
            Assert.Equal(buy2, host.Shown(Buy2));
            Assert.Equal(buy2, host.Shown(Price2));
            Assert.Equal(locked, host.Shown(TruckLock));
            Assert.Equal(!locked, play.Interactable);
        }

        // On truck 1 previous does nothing.
        host.Click(PreviousTruck);
        Assert.Equal(new[] { 1 }, host.ShownTrucks());
        host.Click(NextTruck);
        Expect(2, (100f, 110f), true, false, true);
        host.Click(NextTruck);
        Expect(3, (150f, 160f), false, true, true);
        // Next on the last truck must change nothing, so the same expectation is repeated.
        host.Click(NextTruck);
        Expect(3, (150f, 160f), false, true, true);
        host.Click(PreviousTruck);
        Expect(2, (100f, 110f), true, false, true);
        host.Click(PreviousTruck);
        Expect(1, (60f, 70f), false, false, false);
        host.AssertNoErrors();
    }

    [Fact]
    public void AnOwnedTruckShowsNoPriceAndCanBePlayed()
    {
        // Owning truck 3 without truck 2 shows that each is checked by its own key and not by its
        // place in the row.
        using var host = OpenTruckMenu(p => p.SetString(PrefKeys.Taxi3Buy, "T"));
        host.ToTrucks();
        // Truck 2 comes first on the way and is still for sale, so Play is blocked here and has to
        // be released again on truck 3.
        host.Click(NextTruck);
        Assert.True(host.Shown(Buy1));
        Assert.False(host.Get<Button>(Play).Interactable);
        host.Click(NextTruck);
        Assert.Equal(new[] { 3 }, host.ShownTrucks());
        Assert.False(host.Shown(Buy2));
        Assert.False(host.Shown(Price2));
        Assert.False(host.Shown(TruckLock));
        Assert.True(host.Get<Button>(Play).Interactable);
    }

    /// <summary>
    /// The rows sit on both sides of each price, 5000 for truck 2 and 8000 for truck 3. One coin
    /// short buys nothing, the exact sum leaves 0, and 12000 - 5000 leaves 7000.
    /// </summary>
    [Theory]
    [InlineData(2, 4999, false, 4999)]
    [InlineData(2, 5000, true, 0)]
    [InlineData(2, 12000, true, 7000)]
    [InlineData(3, 7999, false, 7999)]
    [InlineData(3, 8000, true, 0)]
    public void ATruckIsBoughtOnlyWhenTheCoinsCoverItsPrice(int truck, int coins, bool bought, int left)
    {
        using var host = OpenTruckMenu(p => p.SetInt(PrefKeys.TotalCoins, coins));
        host.ToTrucks();
        // The selection opens on truck 1, so truck 3 takes two presses.
        for (var k = 1; k < truck; k++) host.Click(NextTruck);
        // The buttons are numbered one lower than the trucks they sell: Buy1 belongs to truck 2
        // and Buy2 to truck 3.
        var (buy, price, key) = truck == 2 ? (Buy1, Price1, PrefKeys.Taxi2Buy) : (Buy2, Price2, PrefKeys.Taxi3Buy);
        host.Click(buy);

        Assert.Equal(left, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(bought ? "T" : "", host.Prefs.GetString(key));
        // Both coin labels have to follow the stored balance, whether or not the purchase went
        // through.
        Assert.Equal(left.ToString(), host.Get<Text>(CoinsLabel).Value);
        Assert.Equal(left.ToString(), host.Get<Text>(SelectionCoins).Value);
        Assert.Equal(!bought, host.Shown(buy));
        Assert.Equal(!bought, host.Shown(price));
        Assert.Equal(!bought, host.Shown(TruckLock));
        Assert.Equal(bought, host.Get<Button>(Play).Interactable);
    }

    [Fact]
    public void PlayStoresTheShownTruckLogsItAndStartsTheMissionFourSecondsLater()
    {
        // Truck 2 has to be owned, or Play would not be interactable when it shows.
        using var host = OpenTruckMenu(p => p.SetString(PrefKeys.Taxi2Buy, "T"));
        host.ToTrucks(level: 1);
        host.Click(NextTruck);
        host.Click(Play);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Taxi));
        Assert.Contains("TruckMatSelect2", host.Log.Lines);
        Assert.True(host.Shown(Loading));
        Assert.True(host.Shown(MissionLoading));
        host.RunFrames(1);
        // The played truck's display object can no longer be found, while truck 1, merely hidden,
        // still can. Code that looks up display trucks during the briefing must therefore cope
        // with a missing one, as ShownTrucks does.
        Assert.Null(host.Find(Display(2)));
        Assert.NotNull(host.Find(Display(1)));

        // Stops just short of the four seconds; the wait further down then allows 0.3 seconds for
        // the load to happen.
        host.RunSeconds(3.9f);
        Assert.Equal(Scene, host.SceneName);
        // The briefing bar has counted most of the way and stops short of loading a scene itself.
        Assert.InRange(host.Get<Slider>(MissionLoading + "/Card/Progress/Bar").Value, 0.7f, 0.8f);
        Assert.True(host.RunUntil(() => host.SceneName == "GamePlay", 0.3f));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Level));
        host.AssertNoErrors();
    }

    // truck played, seconds into the briefing when back is pressed
    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(2, 2f)]
    [InlineData(3, 3.9f)]
    public void BackOnTheBriefingCallsOffTheMissionAndReturnsToTheSameTruck(int truck, float after)
    {
        // All trucks are owned and level 7 is open, so every row can reach the briefing with
        // ordinary clicks.
        using var host = OpenTruckMenu(p =>
        {
            p.SetString(PrefKeys.Taxi2Buy, "T");
            p.SetString(PrefKeys.Taxi3Buy, "T");
            p.SetString(PrefKeys.TruckMenuLevelUnlock(7)!, "T");
        });
        host.ToTrucks(level: 7);
        for (var k = 1; k < truck; k++) host.Click(NextTruck);
        host.Click(Play);
        host.RunSeconds(after);
        host.Click(MissionLoading + "/Back");
        // Six more seconds run well past the moment the mission would have loaded, so a start that
        // was still pending would show up.
        host.RunSeconds(6f);

        Assert.Equal(Scene, host.SceneName);
        // The history would also reveal a mission that loaded and was left again, which the
        // current scene name cannot.
        Assert.DoesNotContain("GamePlay", host.Context.Scenes.LoadHistory);
        Assert.False(host.Shown(MissionLoading));
        Assert.True(host.Shown(Selection));
        Assert.False(host.Shown(Main));
        Assert.Equal(new[] { truck }, host.ShownTrucks());
        Assert.Equal(truck, host.Prefs.GetInt(PrefKeys.Taxi));
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.Level));
        // Ratings is indexed from 0, so truck 2 reads entry 1. The numbers are cast because the
        // bars hold floats.
        var (speed, handling) = MainMenu.Ratings[truck - 1];
        Assert.Equal(((float)speed, (float)handling), host.Bars());
        Assert.Equal(GameMenuTruckName(truck), host.Get<Text>(Selection + "/NamePlate/Name").Value);

        // And PLAY from there still takes that truck into the mission.
        host.Click(Play);
        // The countdown has to begin again in full after being called off, so the limit is a
        // little over four seconds.
        Assert.True(host.RunUntil(() => host.SceneName == "GamePlay", 4.5f));
        Assert.Equal(truck, host.Prefs.GetInt(PrefKeys.Taxi));
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.Level));
        host.AssertNoErrors();
    }

    /// <summary>
    /// The expected names are written out here, so the name plate is compared with fixed text and
    /// not with the menu's own data. Trucks count from 1 and the array from 0.
    /// </summary>
    private static string GameMenuTruckName(int truck) => new[] { "Field Truck", "Supply Truck", "Heavy Hauler" }[truck - 1];

    [Fact]
    public void BackFromTheTrucksReturnsToTheLevelsWithEverythingForSaleHidden()
    {
        using var host = OpenTruckMenu();
        host.ToTrucks();
        // Truck 2 is not owned, so its price, buy button and lock are up before Back and there is
        // something to hide.
        host.Click(NextTruck);
        host.Press(Selection + "/Back");
        Assert.Empty(host.ShownTrucks());
        Assert.True(host.Shown(Levels));
        Assert.True(host.Shown(Backdrop));
        Assert.False(host.Get(Selection).ActiveSelf);
        // ActiveSelf matters here: the selection panel is already inactive, so Shown would be
        // false for its children even if they had been left on.
        Assert.False(host.Get(Buy1).ActiveSelf);
        Assert.False(host.Get(Price1).ActiveSelf);
        Assert.False(host.Get(TruckLock).ActiveSelf);
        // Truck 2 had blocked Play, and leaving must release it so the block does not carry over
        // to the next visit.
        Assert.True(host.Get<Button>(Play).Interactable);
    }

    [Fact]
    public void EscapeOpensTheQuitDialogWhoseNoClosesItAndYesQuits()
    {
        using var host = OpenTruckMenu();
        host.PressKey(Key.Escape);
        host.Settle();
        Assert.True(host.Shown(Exit));
        // A second Escape does not toggle the dialog; it stays open until it is answered.
        host.PressKey(Key.Escape);
        Assert.True(host.Shown(Exit));
        host.Press(Exit + "/Box/No");
        Assert.False(host.Shown(Exit));
        Assert.False(host.Context.Application.QuitRequested);

        host.Press(QuitButton);
        Assert.True(host.Shown(Exit));
        // An answer number that belongs to neither button leaves the dialog open.
        host.TruckMenu().YesOrNoClick(5);
        Assert.True(host.Shown(Exit));
        host.Click(Exit + "/Box/Yes");
        Assert.True(host.Context.Application.QuitRequested);
    }

    // Back brings the quit dialog up over whatever is open, and STAY leaves that screen as it was.
    [Theory]
    [InlineData("more")]
    [InlineData("levels")]
    [InlineData("trucks")]
    [InlineData("briefing")]
    public void EscapeBringsTheQuitDialogOverEveryScreenAndStayLeavesItAsItWas(string screen)
    {
        using var host = OpenTruckMenu();
        // The last arm stands for "briefing", so a new row needs an arm of its own or it will be
        // checked against the briefing panel.
        var open = screen switch
        {
            "more" => "Canvas/MorePanel",
            "levels" => Levels,
            "trucks" => Selection,
            _ => MissionLoading,
        };
        // The More panel opens from the main panel, so that case must not go on to the trucks. The
        // other three start from the truck selection.
        if (screen == "more") host.Click(Main + "/MoreButton");
        else host.ToTrucks();
        // The level list is reached by stepping back from the trucks, which brings it up again
        // after it was hidden.
        if (screen == "levels") host.Press(Selection + "/Back");
        if (screen == "briefing") host.Click(Play);
        host.Settle();
        Assert.True(host.Shown(open));

        host.PressKey(Key.Escape);
        host.Settle();
        Assert.True(host.Shown(Exit));
        host.Click(Exit + "/Box/No");
        Assert.False(host.Shown(Exit));
        // The screen underneath must still be showing, so the dialog lies over it and does not
        // replace it.
        Assert.True(host.Shown(open));
        Assert.False(host.Context.Application.QuitRequested);
    }

    [Fact]
    public void TheParkingButtonGoesToTheHubAtBuildIndexThree()
    {
        using var host = OpenTruckMenu();
        host.Click(ParkingButton);
        // The scene change takes effect on the next frame, not within the click.
        host.RunFrames(1);
        Assert.Equal("Main Menu", host.SceneName);
        Assert.Equal(MainMenu.ParkingBuildIndex, host.Scene.BuildIndex);
    }

    [Fact]
    public void AMissionLeftWithNextReopensTheMenuOnItsLevelListAndClearsTheFlag()
    {
        using var host = OpenTruckMenu();
        // Sets by hand what leaving a mission with Next would set. Being static, the flag survives
        // the load, and the menu must clear it or a later opening would land on the level list as
        // well.
        PlayUI.IsNextLevelButtonClicked = true;
        host.Load(Scene);
        Assert.False(PlayUI.IsNextLevelButtonClicked);
        Assert.False(host.Shown(Main));
        Assert.True(host.Shown(Levels));
        // The list read its locks when it opened this way too.
        host.Settle();
        host.Press(LevelButton(1));
        Assert.True(host.Shown(Selection));
    }

    [Fact]
    public void TheShownTrucksWheelsTurnAndTheMainPanelSlidesUpIntoPlace()
    {
        // OpenTruckMenu is avoided because it waits for the slides to finish, and the starting
        // position could then no longer be read.
        using var host = Convoy.Engine.Hosting.GameHost.Start(ConvoyGame.Definition, Scene);
        var buttons = host.Get<RectTransform>(Main + "/Buttons");
        var slide = host.Get<UI_SlideIn>(Main + "/Buttons");
        var start = buttons.AnchoredPosition.Y;
        // The panel begins 720 units below its target and moves up.
        Assert.Equal(slide.Target.Y - 720, start);
        host.RunFrames(10);
        var mid = buttons.AnchoredPosition.Y;
        // After ten frames it must be at least one unit from either end, which rules out both a
        // jump and a standstill.
        Assert.InRange(mid, start + 1, slide.Target.Y - 1);
        host.Settle();

        host.ToTrucks();
        var wheel = host.Get($"{Display(1)}/army truck 1/Wheel0L").Transform;
        var before = wheel.LocalRotation;
        // The test asks for a different rotation after two frames, not for a particular angle, so
        // a change of wheel speed does not break it.
        host.RunFrames(2);
        Assert.NotEqual(before, wheel.LocalRotation);
        Assert.True(AI_Vehicle_Tyre_Rotate.rotation);
    }

    [Fact]
    public void TheMorePanelOpensTheOtherModesPagesThroughTheSafeOpenerAndCloses()
    {
        using var host = OpenTruckMenu();
        host.Press(Main + "/MoreButton");
        host.Click("Canvas/MorePanel/Box/Modern");
        // The panel stays open after the first page button, so the second can be clicked without
        // reopening it.
        host.Click("Canvas/MorePanel/Box/Extreme");
        Assert.Equal(new[] { "https://convoy-game.example.org/modes/modern", "https://convoy-game.example.org/modes/extreme" },
            host.Context.Device.OpenedUrls);
        host.Click("Canvas/MorePanel/Box/Close");
        Assert.False(host.Shown("Canvas/MorePanel"));
    }

    [Fact]
    public void TheBriefingHidesTheCoinBarAndAddsItsSecondTipAfterASecondAndAHalf()
    {
        using var host = OpenTruckMenu();
        host.ToTrucks();
        host.Click(Play);
        Assert.False(host.Shown("Canvas/TopBar"));
        Assert.Contains("Yes its working", host.Log.Lines);
        // The tip is absent at 1.4 seconds and present at 1.6, which brackets the second and a
        // half.
        host.RunSeconds(1.4f);
        Assert.False(host.Shown(MissionLoading + "/Card/Tip2"));
        host.RunSeconds(0.2f);
        Assert.True(host.Shown(MissionLoading + "/Card/Tip2"));
    }

    [Theory]
    [InlineData("menu", false)]
    [InlineData("home", false)]
    [InlineData("next", true)]
    public void EveryWayOutOfAMissionReachesTheTruckMenuAndNextOpensItOnTheLevels(string way, bool onLevels)
    {
        // Starts in the mission scene itself, so the menu is reached by a real scene change and
        // not by opening it directly.
        using var host = Convoy.Engine.Hosting.GameHost.Start(ConvoyGame.Definition, "GamePlay", p => p.SetInt(PrefKeys.Level, 19));
        var hud = host.FindComponent<PlayUI>()!;
        switch (way)
        {
            case "menu": hud.OnMainMenuBtnClick(); break;
            case "home": hud.OnHomeClickFail(); break;
            default: hud.OnNextLevelBtnClick(); break;
        }
        // The message names the scene the run ended in, because a bare timeout would not tell
        // which way out went wrong.
        Assert.True(host.RunUntil(() => host.SceneName == Scene, 8f), $"ended in {host.SceneName}");
        host.RunFrames(1);
        // The two panels are checked as opposites: "next" must show the levels alone, and the
        // other ways out the main panel alone.
        Assert.Equal(onLevels, host.Shown(Levels));
        Assert.Equal(!onLevels, host.Shown(Main));
        Assert.False(PlayUI.IsNextLevelButtonClicked);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheHubsTruckYardButtonReachesTheTruckMenu()
    {
        // Begins in the "Main Menu" scene, so this covers the button there and the load that
        // follows, with up to eight seconds to arrive.
        using var host = MenuPaths.Open();
        host.Click(MenuPaths.Main + "/TruckMenuButton");
        Assert.True(host.RunUntil(() => host.SceneName == Scene, 8f), $"ended in {host.SceneName}");
    }
}
