/*
 * Exercises the daily reward button through a menu scene: claiming, the label, the stored date and
 * the coin balance. Menu builds that scene, wires the button's click to Claim and replaces the
 * device clock with one that reads _now. Tests move time by assigning _now, then click the button
 * or call Claim directly and look at the preferences.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.Services;

public sealed class DailyRewardTests
{
    /// <summary>
    /// The clock lambda reads this field on every call, so assigning it changes the date for a host
    /// that is already running.
    /// </summary>
    private DateTime _now = new(2025, 3, 9, 18, 30, 0);

    private GameHost Menu(Prefs? prefs = null, GameDefinition? game = null)
    {
        var host = GameHost.ForScenes(new CodeScenes().Add("GameMenu", scene =>
        {
            var button = MenuFixture.AddButton(scene, "DailyReward");
            // Label and Button are set before AddComponent, so the component never runs without
            // them.
            var daily = new DailyReward { Label = button.FindChild("Label")!.GetComponent<Text>(), Button = button.GetComponent<Button>() };
            button.AddComponent(daily);
            MenuFixture.Bind(button, daily, nameof(DailyReward.Claim));
        }), prefs, game: game ?? TestGame.Definition);
        // The clock is replaced before the scene loads, so the component never sees the machine's
        // real date.
        host.Context.Device.Clock = () => _now;
        return host.Load("GameMenu");
    }

    private static string Label(GameHost host) => host.Get<Text>("Canvas/DailyReward/Label").Value;

    [Fact]
    public void PaysOncePerCalendarDayAndSaysComeBackTomorrow()
    {
        using var host = Menu();
        Assert.Equal("Daily reward +100", Label(host));

        host.Click("Canvas/DailyReward");
        Assert.Equal(100, host.Prefs.GetInt("TotalCoins"));
        Assert.Equal("2025-03-09", host.Prefs.GetString("DailyRewardDate"));
        Assert.Equal("Come back tomorrow", Label(host));
        Assert.False(host.Get<Button>("Canvas/DailyReward").Interactable);

        // The button is no longer interactable, so this click must do nothing. The direct call
        // below skips the button and proves that Claim checks the date itself, even one second
        // before midnight.
        host.Click("Canvas/DailyReward");
        _now = new DateTime(2025, 3, 9, 23, 59, 59);
        host.Get<DailyReward>("Canvas/DailyReward").Claim();   // even a direct call pays nothing twice
        Assert.Equal(100, host.Prefs.GetInt("TotalCoins"));

        _now = new DateTime(2025, 3, 10, 0, 0, 1);             // the menu left open past midnight
        // A frame has to run for the component to notice the new date and make the button
        // clickable again.
        host.RunFrames(1);
        Assert.Equal("Daily reward +100", Label(host));
        host.Click("Canvas/DailyReward");
        Assert.Equal(200, host.Prefs.GetInt("TotalCoins"));
        Assert.Equal("2025-03-10", host.Prefs.GetString("DailyRewardDate"));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData("2025-03-08", true)]
    [InlineData("", true)]
    [InlineData("yesterday", true)]
    [InlineData("2025-03-09", false)]
    [InlineData("2025-03-12", false)]   // the clock was put back: no second payout
    public void WhetherTodayPaysDependsOnTheStoredDate(string stored, bool pays)
    {
        // The stored date is compared with 2025-03-09. An earlier date or text that is no date
        // pays; the same day or a later one does not.
        var prefs = new Prefs();
        prefs.SetString("DailyRewardDate", stored);
        prefs.SetInt("TotalCoins", 40);
        using var host = Menu(prefs);
        Assert.Equal(pays, host.Get<DailyReward>("Canvas/DailyReward").CanClaim);
        Assert.Equal(pays ? "Daily reward +100" : "Come back tomorrow", Label(host));

        // Calling Claim directly tests the date rule without the button's help: 40 becomes 140
        // when the day pays and stays 40 otherwise.
        host.Get<DailyReward>("Canvas/DailyReward").Claim();
        Assert.Equal(pays ? 140 : 40, host.Prefs.GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData(int.MaxValue - 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue - 101, int.MaxValue - 1)]
    public void TheBalanceStopsAtTheLargestIntegerInsteadOfWrapping(int before, int after)
    {
        // With 100 added, a start of MaxValue - 50 would overflow by 50 and is capped, while
        // MaxValue - 101 fits and ends at exactly MaxValue - 1.
        var prefs = new Prefs();
        prefs.SetInt("TotalCoins", before);
        using var host = Menu(prefs);
        host.Click("Canvas/DailyReward");
        Assert.Equal(after, host.Prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void AGameWithoutACoinBalancePaysNothingAndKeepsTheDayOpen()
    {
        var prefs = new Prefs();
        prefs.SetInt("TotalCoins", 40);
        // GameDefinition.None is passed explicitly because Menu replaces a null game with
        // TestGame.Definition, which does pay. The claim must leave the date unwritten, or the
        // player would lose the day for nothing.
        using var host = Menu(prefs, GameDefinition.None);
        host.Click("Canvas/DailyReward");
        Assert.Equal(40, host.Prefs.GetInt("TotalCoins"));
        Assert.Equal("", host.Prefs.GetString("DailyRewardDate"));
        Assert.Contains("DailyReward: the game keeps no coin balance, nothing paid", host.Log.Lines);
        host.AssertNoErrors();
    }
}
