/*
 * Plays one unbroken session through the real game definition, from accepting the policy to coming
 * home after a won parking level. Each step depends on the scene the one before it reached, so
 * waits with a time limit stand between clicks and scene changes. The autopilot drives the level,
 * and the load history at the end proves the route taken.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;
using Convoy.Game.Parking;
using Convoy.Game.State;
using Convoy.Game.Tests.Menu;

namespace Convoy.Game.Tests.Parking;

/// <summary>The player's whole way: start screen, hub, mode, level, garage, a parking level, the next one, home.</summary>
public sealed class ParkingJourneyTests
{
    [Fact]
    public void FromTheStartScreenThroughAParkingLevelToTheNextAndHomeMeetsNoPlaceholder()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, setup: p =>
        {
            p.SetInt(PrefKeys.LevelUnlockMode1, 4);
            p.SetInt(PrefKeys.Car2, 1);
        }, frameTime: 1f / 50f);
        host.Click("Canvas/PolicyPannel/Accept");
        Assert.True(host.RunUntil(() => host.SceneName == "Splash", 9));
        Assert.True(host.RunUntil(() => host.Get<Text>("Canvas/Prompt").Value == "Click to continue", 5));
        host.RunSeconds(0.5f);
        host.Tap(new Vector2(100, 100));
        Assert.True(host.RunUntil(() => host.SceneName == MenuPaths.Scene, 2));
        host.RunFrames(5);

        host.Click(MenuPaths.Main + "/PlayButton");
        host.Click(MenuPaths.ModeCard(GameModes.Modern));
        host.Click(MenuPaths.LevelButton(MenuPaths.Modern, 1));
        host.Click(MenuPaths.Garage + "/Next");
        host.Click(MenuPaths.Garage + "/Select");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.ParkingMode, 5));
        host.RunFrames(1);
        Assert.True(host.Scene.FindPath("PlayerCar2")!.ActiveSelf);

        host.FindComponent<ParkingAutopilot>()!.Engage();
        // The instance is looked up again on every poll. OutcomeStarted only says that the level
        // has been decided, so Won is checked separately.
        Assert.True(host.RunUntil(() => Player_Car_Collider.instance!.OutcomeStarted, 120f));
        Assert.Equal(true, Player_Car_Collider.instance!.Won);
        Assert.True(host.RunUntil(() => host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 8f));
        host.Click("ParkingHud/CompletePanel/Card/Page1/Continue");
        host.Click("ParkingHud/CompletePanel/Card/Page2/Next");
        // The scene name is already ParkingMode before the next level loads, so the name alone
        // would pass at once. SelectedLevel counts from 0, hence 1 here and "2" on the card.
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.ParkingMode && !host.Context.SceneLoader.IsLoading && ParkingLevels.instance?.SelectedLevel == 1, 5));
        Assert.Equal("2", host.Get<Text>("ParkingHud/Controls/LevelCard/LevelNo").Value);
        Assert.True(host.Scene.FindPath("ModernLevels/First Turn")!.ActiveSelf);

        Assert.True(host.RunUntil(() => Player_Car_Collider.instance!.OpeningDone, 9f));
        host.Click("ParkingHud/Controls/PauseBtn");
        host.Click("ParkingHud/PausePanel/Card/Home");
        Assert.True(host.RunUntil(() => host.SceneName == "GameMenu" && !host.Context.SceneLoader.IsLoading, 6));
        // ParkingMode appears twice because the next level loads the scene again, and the way home
        // passes through Menu before GameMenu.
        Assert.Equal(new[] { "Start", "Splash", "Main Menu", "ParkingMode", "ParkingMode", "Menu", "GameMenu" }, host.Context.Scenes.LoadHistory);
        foreach (var o in host.Scene.AllObjects())
            if (o.GetComponent<Text>() is { } text) Assert.DoesNotContain("will be played here", text.Value);
        host.AssertNoErrors();
    }
}
