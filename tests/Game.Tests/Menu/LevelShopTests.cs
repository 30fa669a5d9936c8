/*
 * Plays the hub's level shop in a hosted game: tests seed the stored preferences, open the shop
 * from the main menu, press cards by scene path, then read back preferences, labels, events and
 * the scene name. OpenShop is the shared way in, and two path helpers turn a level into its card.
 * A 3 stored under a level's bought key marks it as paid for, which decides whether a press on its
 * card buys or starts it. Time is moved on by hand through the host, so waits stand before the
 * checks that depend on them. The price list test needs no host and validates a data folder
 * instead.
 */
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.Menu;
using Convoy.Game.State;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Menu;

/// <summary>The hub's level shop: buying levels, starting bought ones, night mode and the coin video.</summary>
public class LevelShopTests
{
    /// <summary>
    /// These are paths of names through the scene's object tree. Each longer one is built on a
    /// shorter one, so a renamed parent is changed in one place.
    /// </summary>
    private const string Shop = "Canvas/LevelShop";
    private const string Coins = Shop + "/Coins/TotalCoins";
    private const string CoinShop = Shop + "/Shop";
    private const string List = Shop + "/List";
    private const string Night = List + "/NightMode";

    /// <summary>
    /// Classic cards count from 1, and the same number goes into the BoughtLevel key and the stored
    /// Level.
    /// </summary>
    private static string Classic(int level) => $"{List}/Classic/Cards/Level{level}";
    /// <summary>
    /// Parking levels are known by a zero-based index but their cards are named from 1: index 1 is
    /// the card Parking2, while its bought key and the stored MyLevel use 1.
    /// </summary>
    private static string Parking(int index) => $"{List}/Parking/Cards/Parking{index + 1}";

    /// <summary>
    /// Goes in by the menu's own button, so the shop's opening code runs as it does for a player,
    /// and checks that the shop is really up before a test relies on it. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private static GameHost OpenShop(Action<Prefs>? setup = null, Prefs? prefs = null)
    {
        var host = MenuPaths.Open(setup, prefs);
        host.Click(MenuPaths.Main + "/LevelShopButton");
        host.Settle();
        Assert.True(host.Get(Shop).ActiveInHierarchy);
        return host;
    }

    private static LevelSelect Select(GameHost host) => host.Get<LevelSelect>(Shop);

    [Fact]
    public void TheFirstPressBuysAClassicLevelAndTheSecondStartsIt()
    {
        // The stored mode and level differ on purpose from what the presses should write, so a
        // press that wrote neither would be noticed.
        using var host = OpenShop(p =>
        {
            p.SetInt(PrefKeys.TotalCoins, 600);
            p.SetInt(PrefKeys.Mode, GameModes.Modern);
            p.SetInt(PrefKeys.Level, 7);
        });
        Assert.Equal("600", host.Get<Text>(Coins).Value);
        Assert.Equal(60, host.Context.Application.TargetFrameRate);

        // Level 2 costs 500, so 600 coins leave 100. The purchase also makes it the chosen level,
        // replacing 7.
        host.Click(Classic(2));
        Assert.Equal(100, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("100", host.Get<Text>(Coins).Value);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.BoughtLevel(2)));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Level));
        Assert.False(host.Get(Classic(2) + "/Lock").ActiveSelf);
        Assert.False(host.Get(CoinShop).ActiveSelf);
        // Buying must not start the level: no event is sent, and a few frames later the menu is
        // still the current scene.
        Assert.Empty(host.Context.Analytics.Events);
        host.RunFrames(5);
        Assert.Equal("Main Menu", host.SceneName);

        // Another level played since: the bought one still starts itself, in Classic mode.
        host.Prefs.SetInt(PrefKeys.Level, 7);
        host.Click(Classic(2));
        // The event carries the level number before a final 1, so level 2 ends in 21 and level 3
        // in 31.
        Assert.Equal(new[] { "Mode2Level21" }, host.Context.Analytics.Events);
        Assert.True(host.Get(Shop + "/Loading").ActiveSelf);
        Assert.False(host.Get(List).ActiveSelf);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Level_1));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(GameModes.Classic, host.Prefs.GetInt(PrefKeys.Mode));
        // The second press charges nothing: the balance is still the 100 left by the purchase.
        Assert.Equal(100, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.True(host.RunUntil(() => host.SceneName == "GamePlay", 7f));
        host.AssertNoErrors();
    }

    // parking list, level id, seconds into the briefing when back is pressed, Escape for the button, the scene it was loading
    [Theory]
    [InlineData(false, 3, 0.3f, false, "GamePlay")]
    [InlineData(true, 5, 4.5f, false, "ParkingMode")]
    [InlineData(false, 7, 2f, true, "GamePlay")]
    public void BackOnAShopBriefingCallsTheLevelOffAndReopensTheShop(bool parking, int id, float after, bool escape, string level)
    {
        // The level is stored as bought, so the first press goes straight to the briefing. The 250
        // coins are there to show later that calling it off neither charges nor refunds.
        using var host = OpenShop(p =>
        {
            p.SetInt(PrefKeys.TotalCoins, 250);
            p.SetInt(parking ? PrefKeys.BoughtParkingLevel(id) : PrefKeys.BoughtLevel(id), 3);
        });
        var card = parking ? Parking(id) : Classic(id);
        var loading = Shop + (parking ? "/Loading2" : "/Loading");
        host.Click(card);
        Assert.True(host.Get(loading).ActiveSelf);
        host.RunSeconds(after);
        if (escape) host.PressKey(Key.Escape);
        else host.Click(loading + "/Back");
        // A start that is left alone reaches its scene within 7 seconds, as the end of this test
        // shows. Waiting 8 therefore proves that the load was cancelled and not just delayed.
        host.RunSeconds(8f);

        Assert.Equal("Main Menu", host.SceneName);
        // The load history would also reveal a level that was loaded and then left again, which
        // the current scene name alone would hide.
        Assert.DoesNotContain(level, host.Context.Scenes.LoadHistory);
        Assert.True(host.Get(Shop).ActiveInHierarchy);
        Assert.True(host.Get(List).ActiveInHierarchy);
        Assert.False(host.Get(loading).ActiveSelf);
        Assert.Equal("250", host.Get<Text>(Coins).Value);
        Assert.Equal(3, host.Prefs.GetInt(parking ? PrefKeys.BoughtParkingLevel(id) : PrefKeys.BoughtLevel(id)));

        // The level is still there to start, bar and all.
        host.Settle();
        host.Click(card);
        Assert.True(host.RunUntil(() => host.SceneName == level, 7f));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(499, 0, false)]
    [InlineData(500, 0, true)]
    public void ALevelCostingMoreThanTheBalanceOpensTheCoinShopAndStoresNothing(int coins, int left, bool bought)
    {
        using var host = OpenShop(p => p.SetInt(PrefKeys.TotalCoins, coins));
        host.Click(Classic(2));
        // The price is 500, and a balance equal to the price is enough: 500 buys and leaves 0,
        // while 499 is one short and stays 499. On a refusal the bought key and the chosen level
        // still read 0.
        Assert.Equal(bought ? left : coins, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(bought ? 3 : 0, host.Prefs.GetInt(PrefKeys.BoughtLevel(2)));
        Assert.Equal(bought ? 2 : 0, host.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(!bought, host.Get(CoinShop).ActiveSelf);
        Assert.Equal(bought, !host.Get(Classic(2) + "/Lock").ActiveSelf);
    }

    [Fact]
    public void AParkingLevelKeepsTheChosenLevelUntilItIsStartedInAParkingMode()
    {
        using var host = OpenShop(p =>
        {
            p.SetInt(PrefKeys.TotalCoins, 1000);
            p.SetInt(PrefKeys.MyLevel, 5);
        });
        // Index 1 costs 600, so 1000 becomes 400. Unlike a Classic purchase, this one leaves the
        // chosen level alone: MyLevel stays 5 until the second press starts the level.
        host.Click(Parking(1));
        Assert.Equal(400, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.BoughtParkingLevel(1)));
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.False(host.Get(Parking(1) + "/Lock").ActiveSelf);

        host.Click(Parking(1));
        Assert.Equal(new[] { "Mode3Level11" }, host.Context.Analytics.Events);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.Equal(GameModes.Modern, host.Prefs.GetInt(PrefKeys.Mode));
        Assert.True(host.Get(Shop + "/Loading2").ActiveSelf);
        Assert.True(host.RunUntil(() => host.SceneName == "ParkingMode", 7f));
    }

    [Fact]
    public void ABoughtLevelShowsItsLockAgainOnTheNextOpeningYetStartsOnTheFirstPress()
    {
        var prefs = new Prefs();
        prefs.SetInt(PrefKeys.BoughtLevel(3), 3);
        using var host = OpenShop(prefs: prefs);
        // The lock picture does not follow the stored purchase when the shop opens, but the press
        // does: it goes by the bought key, so the level starts with no coins in the store.
        Assert.True(host.Get(Classic(3) + "/Lock").ActiveSelf);
        host.Click(Classic(3));
        Assert.Equal(new[] { "Mode2Level31" }, host.Context.Analytics.Events);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void TheNightSwitchIsSavedAtTheEndOfTheFrameWithOnlyItsLastState()
    {
        using var host = OpenShop();
        host.Click(Night);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.NightMode));
        var toggle = host.Get<Toggle>(Night);
        // Three changes inside one frame end on off, so the save after that frame must be 0,
        // whichever states came between.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = false;
        host.RunFrames(1);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.NightMode));
        host.Click(Night);

        // The second host is given the first one's preferences, so the switch can come up on only
        // by reading the 3 saved by the last press.
        using var again = OpenShop(prefs: host.Prefs);
        Assert.True(again.Get<Toggle>(Night).IsOn);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(-3, false)]
    [InlineData(99, false)]
    public void AStoredNightModeShowsOnOnlyForThree(int stored, bool on)
    {
        using var host = OpenShop(p => p.SetInt(PrefKeys.NightMode, stored));
        Assert.Equal(on, host.Get<Toggle>(Night).IsOn);
        // Opening the shop must not write the switch back: a stored 99 shows as off and is still
        // 99 afterwards.
        Assert.Equal(stored, host.Prefs.GetInt(PrefKeys.NightMode));
        host.AssertNoErrors();
    }

    [Fact]
    public void AWatchedVideoPaysAThousandCoinsClosesTheShopAndCountsTheLabelUpEachTime()
    {
        using var host = OpenShop(p => p.SetInt(PrefKeys.TotalCoins, 200));
        // Level 5 costs 1600, far above 200, so this press opens the coin shop instead of buying.
        host.Click(Classic(5));
        Assert.True(host.Get(CoinShop).ActiveSelf);
        host.Settle();
        host.Click(CoinShop + "/Box/Watch");
        host.WatchToTheEnd();
        Assert.Equal(1200, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.False(host.Get(CoinShop).ActiveSelf);
        Assert.True(host.Get(Shop + "/GetCoinsAnim").ActiveSelf);
        Assert.True(host.Get<TextCount>(Coins).Enabled);
        host.RunFrames(2);
        // The reward is stored at once but the label catches up over time: after two frames it is
        // still 40 to 50 short of 1200.
        Assert.InRange(int.Parse(host.Get<Text>(Coins).Value), 1150, 1160);

        // A second video before the count ends: the label still ends on the new balance.
        host.Click(Shop + "/Coins/FreeCoins");
        host.WatchToTheEnd();
        Assert.Equal(2200, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.True(host.RunUntil(() => !host.Get<TextCount>(Coins).Enabled, 3));
        Assert.Equal("2200", host.Get<Text>(Coins).Value);
        Assert.Contains("Counter Start : 2200", host.Log.Lines);

        // With enough coins now, the level buys.
        host.RunSeconds(2);
        host.Click(Classic(5));
        Assert.Equal(600, host.Prefs.GetInt(PrefKeys.TotalCoins));
        host.AssertNoErrors();
    }

    [Fact]
    public void WhenNoVideoCanPlayTheNoticeShowsAndClosesItselfHalfASecondLater()
    {
        using var host = OpenShop();
        // This first video keeps the player busy, so the request on the next line is the one that
        // finds no video to play.
        host.Context.RewardedVideo.Show(() => { });
        Select(host).WatchVideoForCoins();
        Assert.True(host.Get(Shop + "/VideoNotAvailablePenal").ActiveSelf);
        // The two waits lie on either side of half a second: at 0.45 the notice is still up, at
        // 0.55 it has gone.
        host.RunSeconds(0.45f);
        Assert.True(host.Get(Shop + "/VideoNotAvailablePenal").ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.False(host.Get(Shop + "/VideoNotAvailablePenal").ActiveSelf);
    }

    [Fact]
    public void TheShopShowsTheBalanceOfEachOpeningAndLeavesTheHubsUpToDate()
    {
        using var host = OpenShop(p => p.SetInt(PrefKeys.TotalCoins, 900));
        host.Click(Classic(2));
        host.Click(List + "/Close");
        Assert.False(host.Get(Shop).ActiveSelf);
        Assert.True(host.Get(MenuPaths.Main).ActiveInHierarchy);
        // The hub's own label gets a moment to arrive at 400, which is 900 less the price of 500.
        // The shop's label further down is read straight after the press, without a wait.
        Assert.True(host.RunUntil(() => host.Coins() == "400", 2f));

        // Coins won elsewhere meanwhile show on the next opening.
        host.Prefs.SetInt(PrefKeys.TotalCoins, 2500);
        host.Click(MenuPaths.Main + "/LevelShopButton");
        Assert.Equal("2500", host.Get<Text>(Coins).Value);
    }

    [Fact]
    public void APriceListShorterThanItsLockListIsADataErrorNamingTheFileAndField()
    {
        // A throwaway data folder holds the smallest scene with the mismatch: two lock pictures
        // and one price. The finally block removes it even when a check fails.
        var root = Directory.CreateTempSubdirectory("convoy-shop-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Shop"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "Shop.json"), """
                { "objects": [
                  { "name": "Lock0", "id": "lock0" }, { "name": "Lock1", "id": "lock1" },
                  { "name": "List", "components": [ { "type": "LevelSelect", "fields": {
                      "Locks": [ { "ref": "lock0" }, { "ref": "lock1" } ], "levelValues": [ 100 ] } } ] } ] }
                """);
            // The mismatch has to surface while the data is validated, before a scene runs, and
            // the error has to lead an editor to the file and the field.
            var error = Assert.Throws<DataException>(() => DataFolder.Open(root).ValidateAll());
            Assert.Equal("scenes/Shop.json", error.File);
            Assert.EndsWith(".fields.levelValues", error.DataPath);
            Assert.Contains("1 prices for 2 Classic lock pictures", error.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    // The purse has to stand off the shop's dark backdrop as the hub's stands off the garage: what
    // the screen shows at its edge must differ clearly from what lies just beside it.
    [Fact]
    public void TheShopsPurseStandsOffItsDarkBackdrop()
    {
        using var host = OpenShop(p => p.SetInt(PrefKeys.TotalCoins, 98765));
        host.RunSeconds(1f);
        Assert.True(host.Context.Ui.TryGetScreenRect(host.Get(Shop + "/Coins"), out var pill));
        var draws = host.Context.Rendering.LastFrame.Ui;
        // Works out the colour seen at a point by laying the frame's plain rectangles over black
        // in drawing order, each mixed in by its alpha. White at alpha 0.5 gives 0.5, and black at
        // 0.5 on top of that gives 0.25. Sprites and other kinds of drawing are left out.
        Engine.Rendering.Color Seen(System.Numerics.Vector2 at)
        {
            var c = new Engine.Rendering.Color(0, 0, 0);
            foreach (var d in draws)
                if (d.Kind == Engine.Rendering.UiDrawKind.Rect && d.Sprite is null && at.X >= d.X && at.X < d.X + d.Width && at.Y >= d.Y && at.Y < d.Y + d.Height)
                    c = new(d.Color.R * d.Color.A + c.R * (1 - d.Color.A), d.Color.G * d.Color.A + c.G * (1 - d.Color.A), d.Color.B * d.Color.A + c.B * (1 - d.Color.A));
            return c;
        }
        // Two edges are sampled, the left and the bottom, each with one point 1.5 inside the purse
        // and one 6 outside it.
        foreach (var (inside, outside) in new[] { ((pill.X + 1.5f, pill.Center.Y), (pill.X - 6f, pill.Center.Y)), ((pill.Center.X, pill.Bottom - 1.5f), (pill.Center.X, pill.Bottom + 6f)) })
        {
            var (a, b) = (Seen(new(inside.Item1, inside.Item2)), Seen(new(outside.Item1, outside.Item2)));
            // The largest difference in a single channel counts, not the sum: 0.3 in green alone
            // passes, while 0.15 in all three channels fails.
            var apart = MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
            Assert.True(apart > 0.2f, $"the purse's edge {a} is lost against {b}");
        }
        Assert.Equal("98765", host.Get<Text>(Coins).Value);
    }
}
