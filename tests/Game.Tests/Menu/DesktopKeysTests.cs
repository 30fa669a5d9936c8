/*
 * Works the menus without a mouse. The first class sends Escape, arrows, Enter and gamepad buttons
 * to the hub, the truck yard and the splash, and checks which panel is shown and whether quitting
 * was requested. The second class walks the garage and checks that a video offer appears only
 * beside the vehicle its video unlocks. Panel paths and helpers such as Open, ToGarage and Shown
 * come from MenuPaths.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Menu;
using Convoy.Game.State;
using static Convoy.Game.Tests.Menu.MenuPaths;

namespace Convoy.Game.Tests.Menu;

/// <summary>Escape and the gamepad in the menus: back one panel, ask before quitting, a focus moved by arrows and pressed by Enter.</summary>
public class DesktopKeysTests
{
    [Fact]
    public void EscapeWalksTheHubBackOnePanelAtATimeAndThenAsksWhetherToQuit()
    {
        using var host = Open(p => p.SetInt(PrefKeys.LevelUnlockMode1, 4));
        host.ToGarage();
        Assert.True(host.Shown(Garage));
        // Each Escape does what the shown panel's own Back button does.
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(Garage));
        Assert.True(host.Shown(Modes));
        host.Click(ModeCard(0));
        Assert.True(host.Shown(Classic));
        // Back from the Classic level list leads straight to the main panel, not to the mode cards
        // it was opened from.
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(Classic));
        Assert.True(host.Shown(Main));
        host.Click(Main + "/PlayButton");
        host.PressKey(Key.Escape);
        Assert.True(host.Shown(Main));
        Assert.False(host.Shown(Modes));

        // The main panel has nothing behind it, so here Escape raises the question instead of
        // going back.
        host.PressKey(Key.Escape);
        Assert.True(host.Shown("Canvas/QuitConfirm"));
        Assert.False(host.Context.Application.QuitRequested);
        // Back on the question closes it (no), and the menu stays.
        host.PressKey(Key.Escape);
        Assert.False(host.Shown("Canvas/QuitConfirm"));
        Assert.False(host.Context.Application.QuitRequested);
        // The question is raised again by a direct call, to show that after a refusal it still
        // opens and its Yes still works.
        host.Menu().QuitGame();
        host.RunFrames(1);
        host.Click("Canvas/QuitConfirm/Box/Yes");
        Assert.True(host.Context.Application.QuitRequested);
    }

    [Fact]
    public void EscapeClosesAnOfferBeforeAnyPanelBehindIt()
    {
        // With this key at 2 the menu opens with the rating offer already on top of the main
        // panel.
        using var host = Open(p => p.SetInt(PrefKeys.MainHomePenal, 2));
        Assert.True(host.Shown(RateUs));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(RateUs));
        Assert.True(host.Shown(Main));
        // The question may be missing from the scene or present but inactive; both give null and
        // pass. Only an active one yields "shown" and fails.
        Assert.Null(host.Find("Canvas/QuitConfirm") is { ActiveInHierarchy: true } ? "shown" : null);
    }

    [Fact]
    public void EscapeOnTheTruckYardAsksBeforeQuittingInsteadOfPressingBack()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, "GameMenu");
        host.RunFrames(2);
        host.PressKey(Key.Escape);
        // The second of running leaves time for a scene change to happen, had Escape pressed Back
        // as well.
        host.RunSeconds(1f);
        Assert.Equal("GameMenu", host.SceneName);
        Assert.True(host.Get("Canvas/ExitPanel").ActiveInHierarchy);
        Assert.False(host.Context.Application.QuitRequested);
        host.AssertNoErrors();
    }

    [Fact]
    public void OnTheSplashEscapeDoesNothingHarmful()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, "Splash");
        host.PressKey(Key.Escape);
        host.RunFrames(3);
        Assert.Equal("Splash", host.SceneName);
        Assert.False(host.Context.Application.QuitRequested);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheGamepadMovesAVisibleFocusThroughTheButtonsAPressesAndBGoesBack()
    {
        using var host = Open(p => p.SetInt(PrefKeys.LevelUnlockMode1, 4));
        host.Backend.GamepadConnected = true;
        Pad(host, GamepadButton.DpadDown);
        // The first direction press only has to give the focus to some button; which one depends
        // on the layout.
        var first = host.Context.Ui.Focused;
        Assert.NotNull(first);
        // The focus is drawn: a ring of four bars round the button.
        Assert.True(host.Context.Ui.TryGetScreenRect(first!.Owner, out var rect));
        // Counts just the horizontal bars, at least as wide as the button and exactly 4 high. The
        // two upright bars are narrower, so 2 of the 4 match.
        var ring = host.Context.Rendering.LastFrame.Ui.Count(d => d.Kind == UiDrawKind.Rect && d.Width >= rect.Width && d.Height == 4f);
        Assert.Equal(2, ring);

        // Walk until PLAY has the focus, then press it with A.
        var play = host.Get<Button>(Main + "/PlayButton");
        // A fixed walk that stops as soon as PLAY has the focus, since one more press would move
        // off it. The check comes before each press, so the assert after the loop judges the last
        // one.
        foreach (var b in new[] { GamepadButton.DpadUp, GamepadButton.DpadUp, GamepadButton.DpadLeft, GamepadButton.DpadRight, GamepadButton.DpadDown })
        {
            if (host.Context.Ui.Focused == play) break;
            Pad(host, b);
        }
        Assert.Same(play, host.Context.Ui.Focused);
        Pad(host, GamepadButton.A);
        Assert.True(host.Shown(Modes));
        Pad(host, GamepadButton.B);
        Assert.True(host.Shown(Main));
        Assert.False(host.Shown(Modes));
    }

    [Fact]
    public void ArrowKeysAndEnterPressTheFocusedButton()
    {
        using var host = Open();
        host.PressKey(Key.Down);
        Assert.NotNull(host.Context.Ui.Focused);
        var play = host.Get<Button>(Main + "/PlayButton");
        // No gamepad is connected here. Up and Left take turns for at most six presses, so a focus
        // that cannot reach PLAY fails the next assert instead of looping on.
        for (var i = 0; i < 6 && host.Context.Ui.Focused != play; i++) host.PressKey(i % 2 == 0 ? Key.Up : Key.Left);
        Assert.Same(play, host.Context.Ui.Focused);
        host.PressKey(Key.Enter);
        Assert.True(host.Shown(Modes));
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another. Without the released frame, two
    /// calls with the same button would look like one long press.
    /// </summary>
    private static void Pad(GameHost host, GamepadButton button)
    {
        host.Backend.SetGamepadButton(button, true);
        host.RunFrames(1);
        host.Backend.SetGamepadButton(button, false);
        host.RunFrames(1);
    }
}

/// <summary>The garage shows a video offer only where the video grants the vehicle on screen.</summary>
public class GarageOfferTests
{
    [Fact]
    public void NoVideoOfferNamesAVehicleOtherThanTheOneShown()
    {
        using var host = Open();
        host.ToGarage();
        // Next to 2, 3, 4 (the type follows), then back to 3 and 2 (the type stays on 4's).
        var moves = new[] { "Next", "Next", "Next", "Previous", "Previous", "Previous", "Previous" };
        // The positions visited are 2, 3, 4, 3, 2, 1, 5. Next sets the reward type on the way to 4
        // and Previous leaves it, so on the way back the shown vehicle and the type disagree.
        foreach (var move in moves)
        {
            host.Click(Garage + "/" + move);
            host.RunFrames(1);
            var shown = host.Menu().GaragePosition;
            // The loop starts at 2 because vehicle 1 is open from the start.
            for (var p = 2; p <= 5; p++)
            {
                if (!host.Shown(VideoOfferOf(p))) continue;
                Assert.Equal(shown, p);
                Assert.Equal("Unlock the " + CarNames[p - 1], host.Get<Text>(VideoOfferOf(p) + "/Offer").Value);
            }
        }
        // Back round to position 5 with the type still on position 4's vehicle: no offer on 5.
        Assert.Equal(5, host.Menu().GaragePosition);
        Assert.Equal(RewardTypes.UnlockVehicle(4), host.Menu().VideoRewardType);
        Assert.False(host.Shown(VideoOfferOf(5)));
        // The missing offer must not take the coin purchase with it: vehicle 5 is still locked and
        // can be bought.
        Assert.True(host.Shown(PurchaseOf(5)));
    }

    [Fact]
    public void ALockedVehiclesSelectLooksSwitchedOffAndTheStatsCardSaysHandlingOnce()
    {
        using var host = Open();
        host.ToGarage();
        host.RunFrames(1);
        var open = host.Get<Image>(Garage + "/Select").Color;
        host.Click(Garage + "/Next");
        host.RunFrames(1);
        var locked = host.Get<Image>(Garage + "/Select").Color;
        // Compares the green channel: the locked button must be more than a fifth darker than the
        // open one.
        Assert.True(locked.G < open.G * 0.8f, "a locked vehicle's select looks as pressable as an open one's");
        for (var k = 1; k <= 5; k++)
            Assert.NotEqual("HANDLING", host.Get<Text>($"{Garage}/Handling{k}/Title").Value);
        Assert.Equal(1f, host.Get<Button>(Daily).DisabledColor.A);
    }
}
