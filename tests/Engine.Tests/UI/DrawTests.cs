/*
 * Checks what the UI sends to the renderer: which elements are drawn, in what order, with what
 * alpha and size, and at what memory cost. Most tests build canvases through the fixture, change
 * their state, run a frame so that the draw list is rebuilt, and read it back through Draws or
 * DrawAt. Several also ask HitTest or TryGetScreenRect, because an element that is not drawn must
 * not take the pointer or report a rectangle either. The last test calls the UI's pointer and
 * gather steps directly to measure their allocations.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Xunit.Abstractions;
using static Convoy.Engine.Tests.UI.UiFixture;

namespace Convoy.Engine.Tests.UI;

public class DrawTests(ITestOutputHelper output)
{
    [Fact]
    public void CanvasGroupAlphaMultipliesEverythingBelowIt()
    {
        CanvasGroup outer = null!;
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            var panel = Centred(canvas, "Panel", Vector2.Zero, new(600, 400));
            outer = panel.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            AddImage(panel, new Color(1, 1, 1, 1));
            var inner = Centred(panel, "Inner", Vector2.Zero, new(300, 200));
            inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
            AddImage(inner, new Color(1, 0, 0, 0.8f));
            var text = Centred(inner, "Label", Vector2.Zero, new(200, 50)).AddComponent<Text>();
            (text.Value, text.Color, text.OutlineColor) = ("Paused", Color.White, Color.Black);
        });
        Assert.Equal(0.5f, DrawAt(host, Rect(host, "Canvas/Panel")).Color.A, 4);
        var inner = DrawAt(host, Rect(host, "Canvas/Panel/Inner"));
        // Own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. The panel above sits only in the
        // outer group and so keeps 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.2f), inner.Color);
        var label = DrawAt(host, Rect(host, "Canvas/Panel/Inner/Label"), UiDrawKind.Text);
        // Text and outline both start opaque, so the two groups leave 0.5 * 0.5 = 0.25 on each.
        Assert.Equal((0.25f, 0.25f), (label.Color.A, label.OutlineColor.A));

        // Faded out: nothing drawn, nothing hit (the flasher's pulse goes through 0.4..1 only).
        outer.Alpha = 0;
        host.RunFrames(1);
        Assert.Empty(Draws(host));
        // Both images cover this point, so a hit here would mean that fully faded elements still
        // take the pointer.
        Assert.Null(host.Context.Ui.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void InactiveCanvasesDrawNothingAndTakeNoPointer()
    {
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            Button(canvas, "Play", Vector2.Zero, new(200, 80));
            var popup = Canvas(scene, "Popup");
            AddImage(Centred(popup, "Panel", new(0, 200), new(200, 80)));
            var nested = Centred(popup, "Nested", new(0, -200), new(200, 80));
            // A canvas inside Popup, so it can be switched off separately from the one around it.
            nested.AddComponent<Canvas>();
            AddImage(nested);
        });
        var ui = host.Context.Ui;
        // One draw each for the Play button, the popup's panel and the nested image.
        Assert.Equal(3, Draws(host).Count);

        host.Get("Canvas").SetActive(false);
        host.RunFrames(1);
        Assert.Equal(2, Draws(host).Count);
        Assert.Null(ui.HitTest(new Vector2(640, 360)));
        Assert.False(ui.TryGetScreenRect(host.Get("Canvas/Play"), out _));

        // Disabling the component leaves the object active, yet it must silence the nested canvas
        // as well, although that one is still enabled.
        host.Get("Popup").GetComponent<Canvas>()!.Enabled = false;
        host.RunFrames(1);
        Assert.Empty(Draws(host));
        Assert.Equal(0, host.Backend.LastUiCount);

        // A switched-off canvas inside another hides only its own part.
        host.Get("Popup").GetComponent<Canvas>()!.Enabled = true;
        host.Get("Popup/Nested").GetComponent<Canvas>()!.Enabled = false;
        host.Get("Canvas").SetActive(true);
        host.RunFrames(1);
        // The two left are Play and the popup's panel; only the nested image is missing.
        Assert.Equal(2, Draws(host).Count);
        Assert.False(ui.TryGetScreenRect(host.Get("Popup/Nested"), out _));
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenChildrenInOrderWithTheImmediatePassLast()
    {
        using var host = GameHost.WithScene(scene =>
        {
            // This canvas is created first but has the higher sort order, so it must be drawn
            // after the whole of Hud.
            AddImage(Centred(Canvas(scene, "Top", sortOrder: 5), "A", Vector2.Zero, new(100, 100)), new Color(1, 0, 0, 1));
            var hud = Canvas(scene, "Hud");
            var panel = Centred(hud, "Panel", Vector2.Zero, new(300, 300));
            AddImage(panel, new Color(0, 1, 0, 1));
            AddImage(Centred(panel, "Child", Vector2.Zero, new(50, 50)), new Color(0, 0, 1, 1));
            AddImage(Centred(hud, "Sibling", Vector2.Zero, new(20, 20)), new Color(0, 0, 0, 1));
            scene.CreateObject("Fps").AddComponent<LabelDrawer>();
        });
        // Each image has its own pure colour, so the channel that is above zero names it; black is
        // none of them and falls through to the sibling.
        var order = Draws(host).Select(d => d.Kind == UiDrawKind.Text ? "label" : d.Color.R > 0 ? "top" : d.Color.G > 0 ? "panel" : d.Color.B > 0 ? "child" : "sibling");
        Assert.Equal(new[] { "panel", "child", "sibling", "top", "label" }, order);
        // All four images cover the centre, so the hit goes to the one drawn last among them.
        Assert.Equal("A", host.Context.Ui.HitTest(new Vector2(640, 360))?.Name);
    }

    [Fact]
    public void SpritesKeepTheirAspectWhenAsked()
    {
        var wide = new Sprite("Banner", new Texture("banner", 64, 32, t => new byte[t.Width * t.Height * 4]));
        using var host = GameHost.WithScene(scene =>
        {
            var image = AddImage(Centred(Canvas(scene), "Ad", Vector2.Zero, new(200, 200)));
            (image.Sprite, image.PreserveAspect) = (wide, true);
        });
        var draw = Assert.Single(Draws(host));
        // The sprite is 2:1, so within 200x200 it keeps the full width and halves the height to
        // 100. Centred on (640, 360) that gives x = 640 - 100 and y = 360 - 50.
        Assert.Equal((540f, 310f, 200f, 100f, wide), (draw.X, draw.Y, draw.Width, draw.Height, draw.Sprite));
    }

    [Fact]
    public void SteadyFramesOfABusyCanvasAllocateNothing()
    {
        using var host = GameHost.WithScene(scene =>
        {
            var counter = Counter(scene);
            var canvas = Canvas(scene);
            var grid = Centred(canvas, "Levels", Vector2.Zero, new(1200, 700)).AddComponent<GridLayout>();
            (grid.CellSize, grid.Spacing, grid.Columns) = (new(100, 60), new(10, 10), 10);
            grid.Owner.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var i = 0; i < 100; i++)
            {
                var b = Button(grid.Owner, $"Level{i}", Vector2.Zero, Vector2.Zero, counter);
                // Every third button, starting with the first, is locked, so the measured frames
                // include both normal and disabled tints.
                b.Interactable = i % 3 != 0;
                var label = scene.CreateObject("Label", b.Transform).AddComponent<Text>();
                label.Value = $"{i + 1}";
            }
            var bar = Centred(canvas, "Bar", new(0, -330), new(400, 20));
            AddImage(Element(bar, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
            bar.AddComponent<Slider>().FillRect = bar.GetChild(0)!.GetComponent<RectTransform>();
        });
        // Level1 is not locked (1 % 3 is 1), so the measured frames also go through the hover
        // state.
        host.Backend.PointerPosition = Rect(host, "Canvas/Levels/Level1").Center; // hovering a button
        host.RunFrames(10);
        // A hundred buttons, each with an image and a label, give at least 200 draws; fewer would
        // mean the load was not really there.
        Assert.True(Draws(host).Count >= 200, $"{Draws(host).Count} draws");

        var ui = host.Context.Ui;
        var frame = new RenderFrame();
        // A few unmeasured rounds let the new frame's lists grow to their working size before the
        // counter is read.
        for (var i = 0; i < 5; i++) { frame.Clear(); ui.ProcessPointer(); ui.Gather(frame); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            frame.Clear();
            ui.ProcessPointer();
            ui.Gather(frame);
        }
        var uiBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The whole-frame figure is only written to the test output; the assertion covers the
        // pointer and gather steps alone.
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"UI pointer + gather: {uiBytes} bytes over 100 frames ({frame.Ui.Count} draws per frame); whole frames: {frameBytes} bytes over 100");
        Assert.Equal(0, uiBytes);
    }

    /// <summary>A frame-time style overlay drawn in the immediate pass.</summary>
    public sealed class LabelDrawer : Behaviour
    {
        /// <summary>
        /// The text is a constant, so the label builds no string of its own from frame to frame.
        /// </summary>
        protected internal override void OnImmediateGui(ImmediateGui gui) => gui.Label(0, 0, gui.ScreenWidth, 20, "16.7 ms", 14, Color.White);
    }
}
