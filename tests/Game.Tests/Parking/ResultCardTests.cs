using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;
using Convoy.Game.Parking;
using Convoy.Game.State;
using Convoy.Game.Tests.Menu;

namespace Convoy.Game.Tests.Parking;

/// <summary>The parking complete card's two pages as the player sees them after the offers have come and gone.</summary>
public sealed class ResultCardTests
{
    private const string Page1 = "ParkingHud/CompletePanel/Card/Page1";
    private const string Page2 = "ParkingHud/CompletePanel/Card/Page2";

    private static ParkingRun Won(int mode, int level, Action<Engine.Services.Prefs>? setup = null)
    {
        var run = ParkingRun.Start(mode, level, 0, setup);
        Assert.True(run.Host.RunUntil(() => run.Car.OpeningDone, 9f));
        var row = ParkingLevelTable.Find(mode, level)!;
        var car = run.Host.Scene.FindWithTag("Player")!;
        car.Transform.Position = new Vector3(row.Bay.X, 0, row.Bay.Y);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (row.BayYaw + (row.ReverseIn ? 180f : 0f)) * MathF.PI / 180f);
        Assert.True(run.Host.RunUntil(() => run.Host.Get(Page1).ActiveInHierarchy, 9f), "no complete card");
        return run;
    }

    private static ScreenRect At(GameHost host, string path)
    {
        Assert.True(host.Context.Ui.TryGetScreenRect(host.Get(path), out var r), path);
        return r;
    }

    // Whether the double-coins video was watched while the offer ran, and the purse once it closed.
    [Theory]
    [InlineData(false, 1234 + 350)]
    [InlineData(true, 1234 + 350 + 700)]
    public void WhenTheOfferClosesItsBandShowsThePurseAboveContinue(bool doubled, int purse)
    {
        using var run = Won(1, 2, p => p.SetInt(PrefKeys.TotalCoins, 1234));
        var host = run.Host;
        host.RunSeconds(1f);   // the card has slid in; the offer counts on
        Assert.True(host.Get(Page1 + "/Offer").ActiveInHierarchy);
        Assert.False(host.Get(Page1 + "/Purse").ActiveInHierarchy, "the purse covers the running offer");
        var band = At(host, Page1 + "/Offer/Double");
        if (doubled)
        {
            host.Click(Page1 + "/Offer/Double");
            Assert.True(host.RunUntil(() => !host.Context.RewardedVideo.IsShowing, 8f));
        }
        Assert.True(host.RunUntil(() => !host.Get(Page1 + "/Offer").ActiveSelf, 9f), "the offer never closed");
        host.RunSeconds(0.6f);   // past the row's slide-in

        Assert.True(host.Get(Page1 + "/Purse").ActiveInHierarchy, "the band stays empty");
        Assert.Equal(purse, host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(purse.ToString(), host.Get<Text>(Page1 + "/Purse/Amount").Value);
        Assert.Equal("YOUR COINS", host.Get<Text>(Page1 + "/Purse/Caption").Value);
        // In the offer's band: under the coins row, above CONTINUE, touching neither.
        var row = At(host, Page1 + "/Purse");
        Assert.InRange(row.Center.Y, band.Y, band.Bottom);
        Assert.True(row.Y >= At(host, Page1 + "/CoinsRow").Bottom, $"{row} overlaps the coins row");
        Assert.True(row.Bottom <= At(host, Page1 + "/Continue").Y, $"{row} overlaps CONTINUE");
        host.AssertNoErrors();
    }

    // "MyLevel", whether the shop's mission of that number is owned before, the page's line, whether the video is offered
    [Theory]
    [InlineData(4, false, "WATCH A VIDEO: MISSION 4 FREE IN THE LEVEL SHOP", true)]
    [InlineData(6, true, "MISSION 6 IS YOURS IN THE LEVEL SHOP", false)]
    [InlineData(0, false, "", false)]
    public void TheLevelVideoSaysWhichShopMissionItGivesAndIsPutAwayWhenItGivesNothing(int level, bool owned, string line, bool offered)
    {
        using var run = Won(2, level, p => { if (owned) p.SetInt(PrefKeys.BoughtLevel(level), 3); });
        var host = run.Host;
        host.Click(Page1 + "/Continue");
        Assert.Equal(line, host.Get<Text>(Page2 + "/KeepLine").Value);
        Assert.Equal(offered, host.Get(Page2 + "/Keep").ActiveInHierarchy);
        var home = At(host, Page2 + "/Home");
        var restart = At(host, Page2 + "/Restart");
        if (offered)
        {
            Assert.Equal("UNLOCK", host.Get<Text>(Page2 + "/Keep/Label").Value);
            Assert.True(home.Right <= At(host, Page2 + "/Keep").X, "HOME and the video overlap");
        }
        else
        {
            // HOME alone takes the row, under PLAY AGAIN, instead of leaving half of it empty.
            Assert.Equal(restart.X, home.X, 0.5f);
            Assert.Equal(restart.Width, home.Width, 0.5f);
        }
        if (!offered) return;

        host.Click(Page2 + "/Keep");
        Assert.True(host.RunUntil(() => !host.Context.RewardedVideo.IsShowing, 8f));
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.BoughtLevel(level)));
        host.Click(Page1 + "/Continue");
        Assert.Equal($"MISSION {level} IS YOURS IN THE LEVEL SHOP", host.Get<Text>(Page2 + "/KeepLine").Value);
        Assert.False(host.Get(Page2 + "/Keep").ActiveInHierarchy);
        Assert.Equal(restart.X, At(host, Page2 + "/Home").X, 0.5f);

        // What the line promised: in the hub's level shop that mission starts on the first press, for nothing.
        var coins = host.Prefs.GetInt(PrefKeys.TotalCoins);
        using var hub = MenuPaths.Open(prefs: host.Prefs);
        hub.Click(MenuPaths.Main + "/LevelShopButton");
        hub.Settle();
        var card = $"Canvas/LevelShop/List/Classic/Cards/Level{level}";
        Assert.Equal($"MISSION {level}", hub.Get<Text>(card + "/Caption").Value);
        hub.Click(card);
        Assert.True(hub.Get("Canvas/LevelShop/Loading").ActiveSelf, "the granted mission did not start");
        Assert.Equal(coins, hub.Prefs.GetInt(PrefKeys.TotalCoins));
    }
}
