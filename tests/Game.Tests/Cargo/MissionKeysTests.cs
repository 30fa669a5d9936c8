using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// In a mission the driving keys drive: the arrows never put the menu focus on the HUD's buttons,
/// whether the truck is driven, held at the loading zone or waiting for START. Only a card that
/// covers the play (the pause card here) takes the focus, and Enter presses what it shows.
/// </summary>
public class MissionKeysTests
{
    private const string Hud = "MissionHud";
    private static readonly Key[] Arrows = { Key.Up, Key.Down, Key.Left, Key.Right };
    private static readonly GamepadButton[] Dpad = { GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight };

    [Fact]
    public void TheArrowsNeverFocusTheHudWhileTheTruckIsDrivenOrHeldButDoOnThePauseCard()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        var ui = run.Host.Context.Ui;
        var guide = run.Host.FindComponent<Game.Cargo.MissionGuide>()!;

        // Driving: taps and holds of the arrows and the d-pad steer, and nothing takes the focus.
        run.PressStart();
        run.Host.Backend.GamepadConnected = true;
        AssertNoFocusAfterEveryArrow(run, "while driving");

        // Held in the loading zone while the squad boards: the controller is off, the arrows still are not the HUD's.
        var zone = run.Host.Scene.FindWithTag("ParkingBase1") ?? run.Host.Scene.FindWithTag("ParkingBase2")!;
        run.Vehicle.PlaceAt(zone.Transform.Position, 0f);
        Assert.True(run.RunUntil(() => run.Host.Get(Hud + "/StopPanel").ActiveSelf, 10f), "the truck was never held at the zone");
        Assert.False(run.Vehicle.Enabled);
        AssertNoFocusAfterEveryArrow(run, "while held for loading");
        // Enter with no focus presses nothing: the map stays shown and the game runs.
        var shown = guide.MinimapShown;
        run.Host.PressKey(Key.Enter);
        Assert.Equal(shown, guide.MinimapShown);
        Assert.Equal(1f, run.Host.TimeScale);

        // The pause card is what the player uses now: the arrows walk its buttons and Enter presses RESUME.
        run.Host.PressKey(Key.Escape);
        Assert.Equal(0f, run.Host.TimeScale);
        var resume = run.Host.Get<Button>(Hud + "/PausePanel/Card/ResumeBtn");
        for (var i = 0; i < 4 && ui.Focused != resume; i++) run.Host.PressKey(Key.Up);
        Assert.Same(resume, ui.Focused);
        Assert.Contains(run.Host.Context.Rendering.LastFrame.Ui, d => d.Kind == UiDrawKind.Rect && d.Height == 4f);
        run.Host.PressKey(Key.Down);
        Assert.StartsWith(Hud + "/PausePanel/", ui.Focused!.Owner.Path);
        run.Host.PressKey(Key.Up);
        run.Host.PressKey(Key.Enter);
        Assert.Equal(1f, run.Host.TimeScale);
        Assert.False(run.Host.Get(Hud + "/PausePanel").ActiveSelf);

        // Back in play the focus is gone with the card, and the arrows cannot bring it to the HUD.
        Assert.Null(ui.Focused);
        AssertNoFocusAfterEveryArrow(run, "after the pause");
        run.Host.AssertNoErrors();
    }

    [Fact]
    public void OnTheStartCardTheArrowsReachOnlyStart()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        run.Host.RunFrames(2);
        foreach (var key in Arrows)
        {
            run.Host.PressKey(key);
            Assert.True(run.Host.Context.Ui.Focused is null || run.Host.Context.Ui.Focused.Owner.Path.StartsWith(Hud + "/StartPanel/"),
                $"{key} on the start card focused {run.Host.Context.Ui.Focused?.Owner.Path}");
        }
    }

    [Fact]
    public void EscapeTapsShorterThanAFramePauseAndResumeEvenInBackToBackFrames()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunSeconds(1f);
        var pause = run.Host.Get(Hud + "/PausePanel");
        for (var k = 0; k < 4; k++)
        {
            // Pressed and released between two polls: the press is latched and read once.
            run.Host.Backend.TapKey(Key.Escape);
            run.Host.RunFrames(1);
            Assert.Equal(k % 2 == 0, pause.ActiveSelf);
            Assert.Equal(k % 2 == 0 ? 0f : 1f, run.Host.TimeScale);
        }
        // One tap is one toggle: the frames after it leave the pause as it is.
        run.Host.Backend.TapKey(Key.Escape);
        run.Host.RunFrames(5);
        Assert.True(pause.ActiveSelf);
        run.Host.AssertNoErrors();
    }

    private static void AssertNoFocusAfterEveryArrow(MissionRun run, string when)
    {
        var ui = run.Host.Context.Ui;
        foreach (var key in Arrows)
        {
            run.Host.PressKey(key);
            Assert.True(ui.Focused is null, $"{key} {when} focused {ui.Focused?.Owner.Path}");
            run.Host.HoldKey(key);
            run.Host.RunFrames(8);
            run.Host.ReleaseKey(key);
            run.Host.RunFrames(1);
            Assert.True(ui.Focused is null, $"{key} held {when} focused {ui.Focused?.Owner.Path}");
        }
        foreach (var button in Dpad)
        {
            run.Host.Backend.SetGamepadButton(button, true);
            run.Host.RunFrames(1);
            run.Host.Backend.SetGamepadButton(button, false);
            run.Host.RunFrames(1);
            Assert.True(ui.Focused is null, $"{button} {when} focused {ui.Focused?.Owner.Path}");
        }
    }
}
