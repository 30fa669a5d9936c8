/*
 * Checks the star rule and then the cards that show it. ForClock gives three stars from half the
 * time limit upward, two from a quarter and one below that, also for a clock under zero or a limit
 * of 0: of 200 seconds, 100 earns three, 50 two and 49 one. The card tests play a mission or a
 * parking level, put the vehicle straight at its goal, wait for the result card and count stars by
 * colour.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.Parking;
using Convoy.Game.State;
using Convoy.Game.Tests.Cargo;
using Convoy.Game.Tests.Parking;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Ui;

/// <summary>A result card's stars say how the run went: the clock left in a mission, the hits taken in a parking level.</summary>
public class StarRatingTests
{
    private const string Complete = MissionFixture.Hud + "/LevelComplete/Card";

    /// <summary>
    /// Counts stars in the earned colour and insists that the rest have exactly the unearned one,
    /// so a star left in some third colour fails here instead of passing as unlit.
    /// </summary>
    private static int LitStars(GameHost host, string card)
    {
        var rating = host.Get<StarRating>(card + "/Rating");
        var lit = Enumerable.Range(1, 3).Count(k => host.Get<Image>($"{card}/Star{k}").Color == rating.Earned);
        Assert.Equal(3 - lit, Enumerable.Range(1, 3).Count(k => host.Get<Image>($"{card}/Star{k}").Color == rating.Unearned));
        return lit;
    }

    // seconds the clock shows at the end point, level limit, stars
    [Theory]
    [InlineData(200, 200, 3)]
    [InlineData(100, 200, 3)]
    [InlineData(99, 200, 2)]
    [InlineData(50, 200, 2)]
    [InlineData(49, 200, 1)]
    [InlineData(0, 160, 1)]
    [InlineData(-30, 160, 1)]
    [InlineData(80, 160, 3)]
    [InlineData(79, 160, 2)]
    [InlineData(10, 0, 1)]
    public void TheClockLeftDecidesTheStars(int secondsLeft, int limit, int stars) =>
        Assert.Equal(stars, StarRating.ForClock(secondsLeft, limit));

    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(1, 120, 2)]
    [InlineData(17, 125, 1)]
    public void AMissionsCompleteCardLightsTheStarsItsClockEarned(int level, int waitSeconds, int stars)
    {
        // The level must be in the preferences before the scene starts, as that is how the mission
        // is chosen.
        using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, p => p.SetInt(PrefKeys.Level, level));
        host.Click(MissionFixture.StartButton);
        host.RunSeconds(waitSeconds);
        var end = host.Scene.FindWithTag("EndPoint")!;
        var truck = host.Scene.FindWithTag("Player")!;
        truck.Transform.Position = end.Transform.Position;
        Assert.True(host.RunUntil(() => host.Get(MissionFixture.Hud + "/LevelComplete").ActiveInHierarchy, 2));
        host.RunFrames(2);
        var left = truck.GetComponent<Gameplay>()!.SecondsLeftAtEnd;
        // Up to two seconds may pass on top of the wait before the end point is registered.
        Assert.InRange(left, ClassicLevels.Row(level)!.Time - waitSeconds - 2, ClassicLevels.Row(level)!.Time - waitSeconds);
        // Ties the data row to the level table: if a level's time changes, this fails before the
        // card is looked at.
        Assert.Equal(StarRating.ForClock(left, ClassicLevels.Row(level)!.Time), stars);
        Assert.Equal(stars, LitStars(host, Complete));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void AParkingWinLightsFewerStarsForEveryHitTaken(int hits, int stars)
    {
        using var run = ParkingRun.Start(1, 0, 0);
        var host = run.Host;
        Assert.True(host.RunUntil(() => run.Car.OpeningDone, 9f));
        // Hits are reported by calling the handler directly, once the opening is over, so no real
        // collision is needed.
        for (var k = 0; k < hits; k++) run.Car.colissionDetect();
        var level = ParkingLevelTable.Find(1, 0)!;
        var car = host.Scene.FindWithTag("Player")!;
        // The bay is a flat point, so its Y becomes the world's Z; its yaw is in degrees and is
        // turned into radians.
        car.Transform.Position = new System.Numerics.Vector3(level.Bay.X, 0, level.Bay.Y);
        car.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, level.BayYaw * MathF.PI / 180f);
        Assert.True(host.RunUntil(() => host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 9f));
        // Gives the reveal time to bring up all three stars, which are checked before their
        // colours.
        host.RunSeconds(1.6f);
        const string page = "ParkingHud/CompletePanel/Card/Page1";
        // The reveal still brings all three up; the rating only dims the ones not earned.
        Assert.All(Enumerable.Range(1, 3), k => Assert.True(host.Get($"{page}/Star{k}").ActiveSelf));
        var rating = host.Get<StarRating>(page);
        // Each hit costs a star, but one always stays: three hits still leave one, as two do.
        Assert.Equal(stars, Enumerable.Range(1, 3).Count(k => host.Get<Image>($"{page}/Star{k}").Color == rating.Earned));
        Assert.Equal(stars, rating.Lit);
        host.AssertNoErrors();
    }
}
