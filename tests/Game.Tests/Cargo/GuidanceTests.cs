using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// The mission HUD's guidance and recovery, and the countdown fail that leaves the level playable:
/// driven through the real "GamePlay" scene with the pointer, the keys and the autopilot.
/// </summary>
public class GuidanceTests
{
    // The gas pedal's middle in a 1280x720 window (the controller draws it bottom right).
    private static readonly Vector2 GasPedal = new(1185, 590);
    private const string Hud = "MissionHud";

    private static MissionGuide Guide(MissionRun run) => run.Host.FindComponent<MissionGuide>() ?? throw new InvalidOperationException("no guide on the HUD");

    [Fact]
    public void AfterTheCountdownFailsThePedalsStillDriveAndTheCompleteCardIsPressableAboveTheFailCard()
    {
        using var run = MissionRun.Open(1);
        run.PressStart();
        Assert.True(run.RunUntil(() => run.Failed, 260f), "the countdown never failed the mission");
        Assert.Equal(0, run.Clock);
        run.Host.RunFrames(1);
        Assert.Equal(Gameplay.TimeUpReason, run.Host.Get<Engine.UI.Text>(Hud + "/LevelFail/Card/Text").Value);

        // The pedal is pressed through the pointer, beside the fail card: the truck drives.
        var before = run.Vehicle.ForwardSpeed;
        run.Host.Backend.PointerPosition = GasPedal;
        run.Host.Backend.SetPointerButton(0, true);
        run.Host.RunSeconds(2f);
        run.Host.Backend.SetPointerButton(0, false);
        run.Host.RunFrames(1);
        Assert.True(run.Vehicle.ForwardSpeed > before + 3f, $"the gas pedal did nothing after the fail ({before} -> {run.Vehicle.ForwardSpeed} m/s)");

        // Reaching the end point after the fail completes; the complete card is on top and its next button works.
        var end = run.Host.Scene.FindWithTag("EndPoint")!;
        run.Vehicle.PlaceAt(end.Transform.Position, 0f);
        Assert.True(run.RunUntil(() => run.Completed, 2f), "the end point did not complete the mission after the fail");
        Assert.True(run.Failed, "the fail card should stay under the complete card");
        run.Host.RunFrames(1);
        run.Host.Click(Hud + "/LevelComplete/Card/NextBtn");
        run.Host.RunSeconds(0.5f);
        Assert.Equal(2, run.Prefs.GetInt(Game.State.PrefKeys.Level));
        run.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void TheKeyPausesAMissionAndResumesIt(Key key)
    {
        using var run = MissionRun.Open(6, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunSeconds(1f);
        run.Host.PressKey(key);
        Assert.True(run.Host.Get(Hud + "/PausePanel").ActiveSelf, "no pause panel");
        Assert.Equal(0f, run.Host.TimeScale);
        run.Host.PressKey(key);
        Assert.False(run.Host.Get(Hud + "/PausePanel").ActiveSelf);
        Assert.Equal(1f, run.Host.TimeScale);
        Assert.True(run.Host.Get(Hud + "/PlayPanel").ActiveSelf);
    }

    [Fact]
    public void EnterPressesStartSoTheKeyboardAlonePlaysALevel()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        run.Host.PressKey(Key.Enter);
        Assert.False(run.Host.Get(Hud + "/StartPanel").ActiveSelf);
        run.Host.RunSeconds(1.1f);
        Assert.True(run.Clock < 200, "the countdown did not start");
    }

    [Fact]
    public void EscapeOnTheStartCardDoesNotPause()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        run.Host.PressKey(Key.Escape);
        Assert.False(run.Host.Get(Hud + "/PausePanel").ActiveSelf);
        Assert.Equal(1f, run.Host.TimeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    public void TheObjectiveLineAndTheArrowFollowTheMission(int level)
    {
        using var run = MissionRun.Open(level);
        var guide = Guide(run);
        run.Host.RunFrames(2);
        Assert.Equal("Press START to begin", guide.Objective);

        run.Autopilot.Engage();
        run.PressStart();
        run.Host.RunFrames(2);
        Assert.Equal("Drive to the loading zone", guide.Objective);
        var firstDistance = Metres(guide.DistanceText);
        run.Host.RunSeconds(6f);
        Assert.True(Metres(guide.DistanceText) < firstDistance - 10, $"the distance did not fall while driving to the zone ({firstDistance} -> {guide.DistanceText})");
        Assert.InRange(guide.ArrowAngle, -100f, 100f);

        var seen = new HashSet<string>();
        Assert.True(run.RunUntil(() => { seen.Add(guide.Objective); return run.Over; }, 400f));
        Assert.True(run.Completed);
        if (Gameplay.SoldierBool) Assert.Contains("Soldiers boarding 2/4", seen);
        else Assert.Contains("Loading the cargo...", seen);
        Assert.Contains("Drive to the base gate", seen);
        Assert.Contains("Park in the bay", seen);
        Assert.Equal("Mission complete!", guide.Objective);
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void TheMinimapHidesAndShowsByKeyAndByButton()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunFrames(2);
        var guide = Guide(run);
        Assert.True(guide.MinimapShown);
        run.Host.PressKey(Key.M);
        Assert.False(guide.MinimapShown);
        run.Host.Click(Hud + "/PlayPanel/MapBtn");
        Assert.True(guide.MinimapShown);
        // Shown, it draws the roads, the truck and the target over its corner.
        var draws = run.Host.Context.Rendering.LastFrame.Ui.Count;
        run.Host.PressKey(Key.M);
        Assert.True(run.Host.Context.Rendering.LastFrame.Ui.Count < draws - 50, "the hidden map still draws its roads");
    }

    /// <summary>The map's layers as drawn this frame: each begin marker with the draws up to its end.</summary>
    private static List<(UiDraw Begin, List<UiDraw> Draws)> MapLayers(MissionRun run)
    {
        var layers = new List<(UiDraw, List<UiDraw>)>();
        List<UiDraw>? open = null;
        foreach (var d in run.Host.Context.Rendering.LastFrame.Ui)
        {
            if (d.Kind == UiDrawKind.LayerBegin) layers.Add((d, open = new List<UiDraw>()));
            else if (d.Kind == UiDrawKind.LayerEnd) open = null;
            else open?.Add(d);
        }
        return layers;
    }

    [Fact]
    public void TheMinimapKeepsOnePictureOfEveryRoadWhileTheRouteShowsTheWayBehindAsTheTruckDrives()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunFrames(2);
        var guide = Guide(run);
        var roads = Assert.Single(MapLayers(run));
        var map = new ScreenRect(roads.Begin.X, roads.Begin.Y, roads.Begin.Width, roads.Begin.Height);

        // Every road of the scene is on the map: both ends and the middle of each have a dot, and
        // every dot lies inside the layer (a picture of it would cut off the rest).
        var lines = MissionGuide.RoadLines(run.Host.Scene);
        Assert.NotEmpty(lines);
        foreach (var (a, b) in lines)
            foreach (var p in new[] { a, (a + b) / 2, b })
            {
                var at = guide.MapPoint(map, new Vector3(p.X, 0, p.Y));
                Assert.Contains(roads.Draws, d => MathF.Abs(d.X + d.Width / 2 - at.X) <= 3 && MathF.Abs(d.Y + d.Height / 2 - at.Y) <= 3);
            }
        Assert.All(roads.Draws, d => Assert.True(d.X >= map.X && d.Y >= map.Y && d.X + d.Width <= map.X + map.Width && d.Y + d.Height <= map.Y + map.Height,
            $"a road dot at {d.X},{d.Y} lies outside its layer"));

        // The route is drawn over the layer, the way already driven in its own colour.
        var behind = new Color(0.6f, 0.45f, 0.2f, 0.7f);
        var ahead = new Color(1f, 0.68f, 0.12f, 1f);
        int Count(Color c) => run.Host.Context.Rendering.LastFrame.Ui.Count(d => d.Kind == UiDrawKind.Rect && d.Color == c);
        var routeDots = Count(behind) + Count(ahead);
        Assert.True(routeDots > 20, $"{routeDots} route dots");

        // Driving the route: the layer says the same thing every time, so its picture stays, and the
        // way behind grows dot by dot out of the way ahead.
        run.Autopilot.Engage();
        var passed = new List<int>();
        for (var second = 0; second < 12; second++)
        {
            run.Host.RunSeconds(1f);
            var now = Assert.Single(MapLayers(run));
            Assert.Same(roads.Begin.Layer, now.Begin.Layer);
            Assert.Equal((roads.Begin.LayerVersion, map), (now.Begin.LayerVersion, new ScreenRect(now.Begin.X, now.Begin.Y, now.Begin.Width, now.Begin.Height)));
            Assert.Equal(roads.Draws.Count, now.Draws.Count);
            Assert.Equal(routeDots, Count(behind) + Count(ahead));
            passed.Add(Count(behind));
        }
        Assert.True(passed[^1] > passed[0], $"the way behind never grew: {string.Join(", ", passed)}");
        Assert.Equal(passed.Order(), passed);
    }

    [Fact]
    public void ATruckFarOffTheRoadIsOfferedBackToRoadAfterAFewSecondsAndRPutsItOnTheRouteFacingAlongIt()
    {
        using var run = MissionRun.Open(6, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunFrames(2);
        var guide = Guide(run);
        var route = run.Autopilot.Route!;
        // Lost on the way to the loading zone (past it, still empty, the way on is back: see below).
        var spot = route.Locate(route.PointAlong(route.DistanceTo(route.LoadPoint) * 0.3f));
        var away = spot.Point + new Vector3(spot.Heading.Y, 0, -spot.Heading.X) * 40f;
        run.Vehicle.PlaceAt(away, 90f);
        run.Host.RunSeconds(BackToRoadRule.Delay - 1f);
        Assert.False(guide.BackToRoadOffered, "offered before the truck had been lost for a few seconds");
        run.Host.RunSeconds(1.5f);
        Assert.True(guide.BackToRoadOffered);
        Assert.True(run.Host.Get(Hud + "/PlayPanel/BackToRoadBtn").ActiveInHierarchy);

        run.Host.PressKey(Key.R);
        Assert.False(guide.BackToRoadOffered);
        var back = route.Locate(run.TruckPosition);
        Assert.InRange(back.Off, 0f, 0.5f);
        var f = run.Truck.Transform.Forward;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(f.X, f.Z)), back.Heading) > 0.9f, "not facing along the route");
        Assert.InRange(run.Vehicle.ForwardSpeed, -0.01f, 0.01f);
        Assert.True(run.Host.Log.Contains("Back to road"));
    }

    [Theory]
    [InlineData(2, 22f)]    // just past the loading zone, still empty
    [InlineData(2, 120f)]
    [InlineData(6, 60f)]
    public void BackToRoadPastTheLoadingZoneFacesBackTowardsIt(int level, float past)
    {
        using var run = MissionRun.Open(level, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunFrames(2);
        var guide = Guide(run);
        var route = run.Autopilot.Route!;
        var zoneAlong = route.DistanceTo(route.LoadPoint);
        var spot = route.Locate(route.PointAlong(zoneAlong + past));
        run.Vehicle.PlaceAt(spot.Point + new Vector3(spot.Heading.Y, 0, -spot.Heading.X) * 30f, 0f);
        Assert.True(run.RunUntil(() => guide.BackToRoadOffered, BackToRoadRule.Delay + 2f), "no offer");
        run.Host.PressKey(Key.R);
        run.Host.RunFrames(2);
        var back = route.Locate(run.TruckPosition);
        Assert.InRange(back.Off, 0f, 0.5f);
        Assert.True(back.Along > zoneAlong, "put back before the zone: a lift the player did not drive");
        var f = run.Truck.Transform.Forward;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(f.X, f.Z)), -back.Heading) > 0.9f, "not facing back along the route");
        if (past < 30f) Assert.InRange(MathF.Abs(guide.ArrowAngle), 0f, 30f);   // the zone is straight ahead
        // Driving straight on takes the truck back along the route towards the zone.
        run.Vehicle.SetExternalInput(0.6f, 0f, 0f);
        run.Host.RunSeconds(2f);
        Assert.True(route.Locate(run.TruckPosition).Along < back.Along - 3f, "the truck drove away from the loading zone");
    }

    [Fact]
    public void BackToRoadWithTheLoadOnFacesOnTowardsTheBase()
    {
        using var run = MissionRun.Open(2, frameTime: 1f / 30f);
        run.PressStart();
        var guide = Guide(run);
        var route = run.Autopilot.Route!;
        run.Autopilot.Engage();
        Assert.True(run.RunUntil(() => guide.Objective == "Drive to the base gate", 120f), "the truck was never loaded");
        var zoneAlong = route.DistanceTo(route.LoadPoint);
        Assert.True(run.RunUntil(() => route.Locate(run.TruckPosition).Along > zoneAlong + 20f, 60f), "the truck never drove on");
        run.Autopilot.Disengage();
        var spot = route.Locate(route.PointAlong(zoneAlong + 200f));
        // Off to the outside of the road (the lake lies on the inside there).
        run.Vehicle.PlaceAt(spot.Point - new Vector3(spot.Heading.Y, 0, -spot.Heading.X) * 30f, 180f);
        Assert.True(run.RunUntil(() => guide.BackToRoadOffered, BackToRoadRule.Delay + 2f), "no offer");
        run.Host.PressKey(Key.R);
        var back = route.Locate(run.TruckPosition, zoneAlong);
        Assert.InRange(back.Off, 0f, 0.5f);
        var f = run.Truck.Transform.Forward;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(f.X, f.Z)), back.Heading) > 0.9f, "not facing on along the route");
    }

    [Fact]
    public void RDoesNothingWhileTheTruckIsOnTheRoad()
    {
        using var run = MissionRun.Open(6, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunSeconds(1f);
        var before = run.TruckPosition;
        run.Host.PressKey(Key.R);
        Assert.False(run.Host.Log.Contains("Back to road"));
        Assert.InRange(Vector3.Distance(before, run.TruckPosition), 0f, 1f);
    }

    /// <summary>The rule alone: which troubles count, for how long, and what ends the offer.</summary>
    [Theory]
    //          driving throttle speed  off   outOfBounds seconds offered
    [InlineData(true,   1f,      0.1f,  2f,   false,      3.2f,   true)]   // gas held, wedged
    [InlineData(true,   1f,      0.1f,  2f,   false,      2.5f,   false)]  // not yet a few seconds
    [InlineData(true,   0f,      0f,    2f,   false,      10f,    false)]  // standing still by choice
    [InlineData(true,   -1f,     0.2f,  2f,   false,      3.2f,   true)]   // reverse held, wedged
    [InlineData(true,   1f,      8f,    30f,  false,      3.2f,   true)]   // driving about far off the road
    [InlineData(true,   1f,      8f,    5f,   true,       3.2f,   true)]   // outside the level
    [InlineData(false,  1f,      0f,    30f,  true,       10f,    false)]  // held for loading, paused, finished
    public void TheBackToRoadRuleOffers(bool driving, float throttle, float speed, float off, bool outOfBounds, float seconds, bool offered)
    {
        var rule = new BackToRoadRule();
        var result = false;
        for (var t = 0f; t < seconds; t += 0.02f) result = rule.Step(0.02f, driving, throttle, speed, off, outOfBounds);
        Assert.Equal(offered, result);
    }

    [Fact]
    public void TheOfferStaysUntilTheTruckMovesOnTheRoadAgain()
    {
        var rule = new BackToRoadRule();
        for (var t = 0f; t < 4f; t += 0.02f) rule.Step(0.02f, true, 1f, 0f, 1f, false);
        Assert.True(rule.Offered);
        rule.Step(0.02f, true, 0f, 0f, 1f, false);
        Assert.True(rule.Offered, "letting go of the gas is no reason to take the offer away");
        rule.Step(0.02f, true, 1f, 4f, 1f, false);
        Assert.False(rule.Offered);
    }

    private static float Metres(string text) => float.Parse(text.Replace(" m", ""), System.Globalization.CultureInfo.InvariantCulture);
}
