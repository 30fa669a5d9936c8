/*
 * Follows best results from the moment they are recorded to the texts in the menus. Classic levels
 * keep the most seconds left and are recorded by playing a mission; parking levels keep the fewest
 * hits and are recorded by calling BestResults directly. Complete carries the records between
 * missions in a Prefs object owned by the test, and that same object then opens the hub.
 */
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.Tests.Cargo;

namespace Convoy.Game.Tests.Menu;

/// <summary>Best results: recorded by the missions, shown on the hub's level buttons and in the level shop.</summary>
public class BestResultsTests
{
    /// <summary>Plays Classic level <paramref name="level"/> for a while and drives into its end point; the seconds left.</summary>
    private static int Complete(Prefs prefs, int level, float drivingSeconds)
    {
        // The mission runs on preferences of its own, so the best times are copied in before it
        // starts and copied back once it has ended. Other keys it writes, such as coins, stay
        // behind.
        using var m = MissionFixture.Start(level, p => { foreach (var (k, v) in Ints(prefs)) p.SetInt(k, v); });
        m.Host.Click(MissionFixture.StartButton);
        m.Host.RunSeconds(drivingSeconds);
        // The end zone is put where the truck stands, so the time left depends on drivingSeconds
        // and not on reaching a place. The next frame lets the mission notice it.
        m.Zone("EndPoint", m.Truck.Transform.Position, 12f);
        m.Frames(1);
        Assert.True(m.LevelComplete.ActiveSelf);
        foreach (var (k, v) in Ints(m.Host.Prefs)) prefs.SetInt(k, v);
        // The score shown is the seconds left plus 133, so a score of 200 would return 67.
        return int.Parse(m.ScoreText.Value) - 133;
    }

    /// <summary>
    /// Levels without a record are left out, so copying does not turn a missing key into a stored
    /// 0. ToList finishes the reading before the caller starts to write.
    /// </summary>
    private static IEnumerable<(string, int)> Ints(Prefs p) =>
        Enumerable.Range(1, 20).Select(PrefKeys.BestTimeLeft).Where(p.HasKey).Select(k => (k, p.GetInt(k))).ToList();

    [Fact]
    public void AClassicMissionKeepsItsMostTimeLeftAndTheMenusShowIt()
    {
        var prefs = new Prefs();
        var fast = Complete(prefs, 3, 2f);
        Assert.Equal(fast, prefs.GetInt(PrefKeys.BestTimeLeft(3)));
        var slow = Complete(prefs, 3, 6f);
        Assert.True(slow < fast);
        // The second run drove 6 s instead of 2, so it has less time left and must not replace the
        // first.
        Assert.Equal(fast, prefs.GetInt(PrefKeys.BestTimeLeft(3)));

        prefs.SetInt(PrefKeys.LevelUnlockMode1, 5);
        using var hub = MenuPaths.Open(prefs: prefs);
        var expected = BestResults.ClassicText(fast);
        hub.Menu().ShowObject(hub.Get(MenuPaths.Classic));
        // The same plain seconds as the mission's clock and its unit.
        Assert.Equal($"BEST {fast} s LEFT", expected);
        Assert.Equal(expected, hub.Get<Text>(MenuPaths.LevelButton(MenuPaths.Classic, 3) + "/Best").Value);
        Assert.Equal("BEST --", hub.Get<Text>(MenuPaths.LevelButton(MenuPaths.Classic, 4) + "/Best").Value);
        hub.Click(MenuPaths.Main + "/LevelShopButton");
        hub.RunFrames(1);
        Assert.Equal(expected, hub.Get<Text>("Canvas/LevelShop/List/Classic/Cards/Level3/Best").Value);
    }

    // stored, new hits, kept
    [Theory]
    [InlineData(null, 2, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(-5, 3, 3)]
    public void AParkingLevelKeepsItsFewestHits(int? stored, int hits, int kept)
    {
        var prefs = new Prefs();
        // Null leaves the key unset. A negative value counts as no record: with -5 stored, 3 hits
        // are kept as 3, where a plain minimum would have kept -5.
        if (stored is { } s) prefs.SetInt(PrefKeys.FewestHits(GameModes.Extreme, 4)!, s);
        BestResults.RecordParking(prefs, GameModes.Extreme, 4, hits);
        Assert.Equal(kept, BestResults.Parking(prefs, GameModes.Extreme, 4));
        Assert.Null(BestResults.Parking(prefs, GameModes.Modern, 4));
    }

    [Theory]
    [InlineData(GameModes.Classic, 0)]
    [InlineData(GameModes.Modern, 10)]
    [InlineData(7, 1)]
    public void ResultsOfNoParkingLevelAreNotKept(int mode, int index)
    {
        var prefs = new Prefs();
        Assert.False(BestResults.RecordParking(prefs, mode, index, 0));
        Assert.False(BestResults.RecordClassic(prefs, 21, 30));
        Assert.False(BestResults.RecordClassic(prefs, 0, 30));
        Assert.False(BestResults.RecordClassic(prefs, 4, -1));
        // The refused calls must not leave a key behind either: parking results for Classic, for
        // Modern's index 10 and for mode 7, Classic levels 0 and 21, and a time of -1.
        Assert.Empty(prefs.Ints);
    }

    [Fact]
    public void TheHubAndTheShopShowTheFewestHitsOfTheModeBeingPlayed()
    {
        using var hub = MenuPaths.Open(p =>
        {
            // Level indexes in the keys start at 0 and the buttons at 1, so index 2 is read on
            // button 3. A stored 0 is a real record and reads "NO HITS", unlike a missing one.
            p.SetInt(PrefKeys.FewestHits(GameModes.Modern, 2)!, 1);
            p.SetInt(PrefKeys.FewestHits(GameModes.Extreme, 0)!, 0);
            p.SetInt(PrefKeys.Mode, GameModes.Extreme);
        });
        hub.Menu().ShowObject(hub.Get(MenuPaths.Modern));
        hub.Menu().ShowObject(hub.Get(MenuPaths.Extreme));
        Assert.Equal("BEST 1 HIT", hub.Get<Text>(MenuPaths.LevelButton(MenuPaths.Modern, 3) + "/Best").Value);
        Assert.Equal("BEST NO HITS", hub.Get<Text>(MenuPaths.LevelButton(MenuPaths.Extreme, 1) + "/Best").Value);
        hub.Click(MenuPaths.Main + "/LevelShopButton");
        hub.RunFrames(1);
        Assert.Equal("BEST NO HITS", hub.Get<Text>("Canvas/LevelShop/List/Parking/Cards/Parking1/Best").Value);
        // Modern has a record for this level, but the shop follows the stored mode, Extreme, which
        // has none.
        Assert.Equal("BEST --", hub.Get<Text>("Canvas/LevelShop/List/Parking/Cards/Parking3/Best").Value);
    }
}
