/*
 * Checks how presses, releases and clicks find their way to UI elements. Most tests take a host
 * with one centred button from OneButton, or build a scene with something over or around that
 * button, then move the pointer and read a ClickCounter or the log of PointerProbe components. Two
 * mechanisms are kept apart: a click belongs to a button that was both pressed and released, while
 * pointer down and up events go to the nearest handler above the hit element. Pointer state
 * carries over between steps of a test, so each press is released before the next one starts.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using static Convoy.Engine.Tests.UI.UiFixture;

namespace Convoy.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The button covers x 540..740 and y 320..400 in a 1280x720 window, so the first point is its
    /// centre and the second lies well outside it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 360), OffButton = new(100, 100);

    /// <summary>
    /// The scene callback has run by the time WithScene returns, which is why the captured counter
    /// and button can be handed back. The caller owns the host and must dispose it. Whatever the
    /// optional callback adds to the canvas comes after the button, and so lies above it.
    /// </summary>
    private static (GameHost host, ClickCounter counter, Button button) OneButton(Action<Scene, SceneObject>? more = null)
    {
        ClickCounter counter = null!;
        Button button = null!;
        var host = GameHost.WithScene(scene =>
        {
            counter = Counter(scene);
            var canvas = Canvas(scene);
            button = Button(canvas, "Play", Vector2.Zero, new(200, 80), counter);
            more?.Invoke(scene, canvas);
        });
        return (host, counter, button);
    }

    /// <summary>
    /// The button carries two scene-style bindings, Count and Take with argument 3, plus a plain
    /// listener. One click must reach all three, and a second click must count again.
    /// </summary>
    [Fact]
    public void ClickCallsEveryBindingWithItsArgumentAndTheCodeListeners()
    {
        var (host, counter, button) = OneButton();
        button.OnClick.Add(Bind(counter, nameof(ClickCounter.Take), 3));
        var heard = 0;
        button.OnClick.AddListener(() => heard++);
        using (host)
        {
            host.Click("Canvas/Play");
            Assert.Equal((1, 1), (counter.Clicks, heard));
            Assert.Equal(new[] { 3 }, counter.Args);
            host.Click("Canvas/Play");
            Assert.Equal(2, counter.Clicks);
        }
    }

    [Theory]
    [InlineData(true, true, 1)]   // a tap
    [InlineData(true, false, 0)]  // pressed, then slid off before letting go
    [InlineData(false, true, 0)]  // pressed elsewhere, let go over the button
    public void AClickNeedsPressAndReleaseOnTheSameButton(bool downOnButton, bool upOnButton, int clicks)
    {
        var (host, counter, _) = OneButton();
        using (host)
        {
            Press(host, downOnButton ? OnButton : OffButton);
            // Frames with the button held must neither click by themselves nor lose the press.
            host.RunFrames(3); // held a while
            Release(host, upOnButton ? OnButton : OffButton);
            Assert.Equal(clicks, counter.Clicks);
        }
    }

    /// <summary>
    /// A button reacts only if its own flag and the canvas group above it both allow it, so
    /// IsInteractable can be false while Interactable is true. The flag is read again at release,
    /// not just at press.
    /// </summary>
    [Fact]
    public void NonInteractableButtonIgnoresClicksUntilItIsOpenedAgain()
    {
        var (host, counter, button) = OneButton();
        using (host)
        {
            button.Interactable = false;
            host.Click("Canvas/Play");
            Assert.Equal(0, counter.Clicks);

            // A canvas group that locks interaction locks every button below it.
            button.Interactable = true;
            host.Get("Canvas").AddComponent<CanvasGroup>().Interactable = false;
            host.Click("Canvas/Play");
            Assert.Equal(0, counter.Clicks);
            Assert.False(button.IsInteractable);

            host.Get("Canvas").GetComponent<CanvasGroup>()!.Interactable = true;
            host.Click("Canvas/Play");
            Assert.Equal(1, counter.Clicks);

            // Locked while held down: the release does nothing.
            Press(host, OnButton);
            button.Interactable = false;
            Release(host, OnButton);
            Assert.Equal(1, counter.Clicks);
        }
    }

    /// <summary>
    /// Ways to place a 400x300 cover around the 200x80 button. They differ in draw order, canvas
    /// sort order, or a switch that takes the cover out of hit testing.
    /// </summary>
    public enum Cover { Panel, PanelNotRaycast, PanelInPassThroughGroup, PanelDrawnBefore, HigherCanvasEarlierInScene, LowerCanvasLaterInScene, PanelFadedOut, PanelHidden }

    /// <summary>
    /// Canvas sort order beats scene order, and within one canvas the later sibling is on top. A
    /// half-transparent image still blocks, whereas a group alpha of 0 does not.
    /// </summary>
    [Theory]
    [InlineData(Cover.Panel, true)]
    [InlineData(Cover.PanelNotRaycast, false)]
    [InlineData(Cover.PanelInPassThroughGroup, false)]
    [InlineData(Cover.PanelDrawnBefore, false)]
    [InlineData(Cover.HigherCanvasEarlierInScene, true)]
    [InlineData(Cover.LowerCanvasLaterInScene, false)]
    [InlineData(Cover.PanelFadedOut, false)]
    [InlineData(Cover.PanelHidden, false)]
    public void AButtonUnderAnotherElementIsNotClickable(Cover cover, bool blocked)
    {
        ClickCounter counter = null!;
        using var host = GameHost.WithScene(scene =>
        {
            counter = Counter(scene);
            // Created before the main canvas on purpose: only its sort order of 10 can put it on
            // top.
            if (cover == Cover.HigherCanvasEarlierInScene) AddImage(Centred(Canvas(scene, "Popup", sortOrder: 10), "Cover", Vector2.Zero, new(400, 300)));
            var canvas = Canvas(scene);
            if (cover == Cover.PanelDrawnBefore) AddImage(Centred(canvas, "Cover", Vector2.Zero, new(400, 300)));
            Button(canvas, "Play", Vector2.Zero, new(200, 80), counter);
            var panel = cover switch
            {
                Cover.Panel or Cover.PanelNotRaycast or Cover.PanelInPassThroughGroup or Cover.PanelFadedOut or Cover.PanelHidden => Centred(canvas, "Cover", Vector2.Zero, new(400, 300)),
                Cover.LowerCanvasLaterInScene => Centred(Canvas(scene, "Backdrop", sortOrder: -1), "Cover", Vector2.Zero, new(400, 300)),
                _ => null,
            };
            // The two cases that need the cover to exist before the button have already added it,
            // so nothing is left to set up.
            if (panel is null) return;
            var image = AddImage(panel, new Color(0, 0, 0, 0.5f));
            if (cover == Cover.PanelNotRaycast) image.RaycastTarget = false;
            if (cover == Cover.PanelInPassThroughGroup) panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            if (cover == Cover.PanelFadedOut) panel.AddComponent<CanvasGroup>().Alpha = 0;
            if (cover == Cover.PanelHidden) panel.SetActive(false);
        });

        var hit = host.Context.Ui.HitTest(OnButton);
        if (blocked)
        {
            Assert.Equal("Cover", hit?.Name);
            // Clicking by path refuses a covered target with an exception, so a test cannot click
            // through a cover unnoticed. Tap works on a bare position and does not throw, which
            // lets the next step prove that the button stays silent.
            var e = Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Play"));
            Assert.Contains("covered by", e.Message);
            host.Tap(OnButton);
            Assert.Equal(0, counter.Clicks);
        }
        else
        {
            Assert.Equal("Play", hit?.Name);
            host.Click("Canvas/Play");
            Assert.Equal(1, counter.Clicks);
        }
    }

    /// <summary>
    /// Follows one event log through changing handlers. Play carries two probes, so each event on
    /// it appears twice, and both hear the press before either hears the release.
    /// </summary>
    [Fact]
    public void PointerEventsGoToTheFirstHandlerUpTheHierarchyAndTheReleaseFollowsThePress()
    {
        var events = new List<string>();
        ClickCounter counter = null!;
        PointerProbe bystander = null!;
        using var host = GameHost.WithScene(scene =>
        {
            counter = Counter(scene);
            var canvas = Canvas(scene);
            var panel = Centred(canvas, "Panel", Vector2.Zero, new(600, 400));
            panel.AddComponent<PointerProbe>().Events = events;
            var button = Button(panel, "Play", Vector2.Zero, new(200, 80), counter);
            button.Owner.AddComponent<PointerProbe>().Events = events;
            button.Owner.AddComponent<PointerProbe>().Events = events; // every handler on the object hears it
            // Stretched over the button with a 20 inset on each side, so the icon covers the
            // button's centre and is what the pointer really hits.
            AddImage(Element(button.Owner, "Icon", Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, -40)));
            // Keeps its own event list rather than the shared one, so a stray delivery to an
            // unrelated element would show up there.
            bystander = Centred(canvas, "Elsewhere", new(0, 300), new(10, 10)).AddComponent<PointerProbe>();
        });

        // The icon child is hit; it handles nothing, so the button's object gets the events, not the panel.
        host.Click("Canvas/Panel/Play/Icon");
        Assert.Equal(new[] { "Play.down", "Play.down", "Play.up", "Play.up" }, events);
        Assert.Equal(1, counter.Clicks);

        // Released away from where it was pressed: the up still goes to the pressed object, no click.
        events.Clear();
        Press(host, OnButton);
        // This point is inside the panel but above the button, whose top edge is at y 320, so the
        // up event cannot have come from a fresh hit test.
        Release(host, new Vector2(640, 200));
        Assert.Equal(new[] { "Play.down", "Play.down", "Play.up", "Play.up" }, events);
        Assert.Equal(1, counter.Clicks);

        // A button-sound behaviour on the icon takes the events itself, and the button still clicks.
        var icon = host.Get("Canvas/Panel/Play/Icon").AddComponent<PointerProbe>();
        icon.Events = events;
        events.Clear();
        host.Click("Canvas/Panel/Play/Icon");
        Assert.Equal(new[] { "Icon.down", "Icon.up" }, events);
        // The target is the element hit and the handler the object that received the event; here
        // the icon is both.
        Assert.Equal((icon.Owner, icon.Owner), (icon.LastTarget, icon.LastHandler));
        Assert.Equal(2, counter.Clicks);

        // Pressing the bare panel reaches the panel.
        events.Clear();
        host.Tap(new Vector2(400, 360));
        Assert.Empty(events); // the panel has no image: nothing there to hit
        AddImage(host.Get("Canvas/Panel"));
        host.Tap(new Vector2(400, 360));
        Assert.Equal(new[] { "Panel.down", "Panel.up" }, events);
        Assert.Empty(bystander.Events);
    }

    /// <summary>
    /// The probe throws on the press only, so exactly one error is expected. The exception must be
    /// collected by the host and must not cost the button its click.
    /// </summary>
    [Fact]
    public void AFailingPointerHandlerIsReportedAndTheClickStillHappens()
    {
        var (host, counter, button) = OneButton();
        using (host)
        {
            button.Owner.AddComponent<PointerProbe>().Throw = true;
            host.Click("Canvas/Play");
            Assert.Single(host.Context.Errors);
            Assert.Equal(1, counter.Clicks);
        }
    }

    [Fact]
    public void PointerOverUiTellsWhetherThePointerIsOnSomethingThatTakesIt()
    {
        // The caption is centred 200 above the middle, covering y 135..185. Text without an image
        // takes no pointer, so being over it does not count as being over the UI.
        var (host, counter, _) = OneButton((scene, canvas) =>
        {
            var label = Centred(canvas, "Caption", new(0, 200), new(300, 50)).AddComponent<Text>();
            label.Value = "Not a target";
        });
        using (host)
        {
            var ui = host.Context.Ui;
            host.Backend.PointerPosition = OnButton;
            host.RunFrames(1);
            Assert.True(ui.PointerOverUi);
            host.Backend.PointerPosition = new Vector2(640, 160); // over the text only
            host.RunFrames(1);
            Assert.False(ui.PointerOverUi);

            // A press that starts on the UI is the UI's until it ends; one on the 3D view is not.
            Press(host, OnButton);
            Assert.True(ui.PointerPressedOnUi);
            host.Backend.PointerPosition = OffButton;
            host.RunFrames(1);
            // The two flags part here: one remembers where the press began, the other follows the
            // pointer's present position.
            Assert.True(ui.PointerPressedOnUi);
            Assert.False(ui.PointerOverUi);
            Release(host, OffButton);
            Assert.False(ui.PointerPressedOnUi);
            Press(host, OffButton);
            Assert.False(ui.PointerPressedOnUi);

            // Ends the press on the empty view, so the blocked tap below starts from a released
            // button.
            Release(host, OffButton);

            // A platform overlay (the loading screen) takes the whole screen: nothing below is pressed.
            ui.InputBlocked = true;
            // While input is blocked the pointer counts as over the UI although the hit test finds
            // nothing; code that asks only HitTest would take the screen for free.
            host.Tap(OnButton);
            Assert.True(ui.PointerOverUi);
            Assert.Null(ui.HitTest(OnButton));
            Assert.Equal(0, counter.Clicks);
            ui.InputBlocked = false;
            host.Tap(OnButton);
            Assert.Equal(1, counter.Clicks);
        }
    }
}
