/*
 * Checks the slider, toggle and button through a running host, using the fixture's helpers to
 * build canvases, press, release and find draws. Each test sets a value or moves the pointer, runs
 * a frame where the layout or drawing has to catch up, and then compares screen rectangles, drawn
 * colours and the number of handler calls. Expected positions assume a 1280x720 screen with its
 * centre at (640, 360). ClickCounter stands in for a scene's change handlers.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using static Convoy.Engine.Tests.UI.UiFixture;

namespace Convoy.Engine.Tests.UI;

public class ControlTests
{
    // A 400x40 track centred on the screen: x 440..840.
    private static (GameHost host, Slider slider, ClickCounter changes) Bar(Action<Slider>? setup = null, bool filledImage = false)
    {
        // The scene callback runs inside WithScene, so both locals are set by the time the tuple
        // is returned. The caller owns the host and must dispose it.
        Slider slider = null!;
        ClickCounter changes = null!;
        var host = GameHost.WithScene(scene =>
        {
            changes = Counter(scene);
            var canvas = Canvas(scene);
            var bar = Centred(canvas, "Bar", Vector2.Zero, new(400, 40));
            AddImage(bar, new Color(0.2f, 0.2f, 0.2f, 1));
            // Both elements stretch over their whole parent with no offset, so at full value the
            // fill covers the track exactly.
            var area = Element(bar, "FillArea", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var fill = Element(area, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var image = AddImage(fill, new Color(0.1f, 0.8f, 0.2f, 1));
            // With a horizontal fill the slider drives the image's fill amount instead of resizing
            // its rectangle.
            if (filledImage) image.FillMethod = FillMethod.Horizontal;
            slider = bar.AddComponent<Slider>();
            slider.FillRect = fill.GetComponent<RectTransform>();
            slider.OnValueChanged.Add(Bind(changes, nameof(ClickCounter.Count)));
            // The setup runs after the handler is bound, so a notification raised while the scene
            // is built would be counted.
            setup?.Invoke(slider);
        });
        return (host, slider, changes);
    }

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 160f, 40f, 0.25f)]   // a speed rating on a 0..160 bar
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(0f, 1f, 2f, 1f)]         // kept in range
    [InlineData(0f, 1f, -1f, 0f)]
    public void SliderFillFollowsTheValue(float min, float max, float value, float fraction)
    {
        var (host, slider, _) = Bar(s => (s.MinValue, s.MaxValue) = (min, max));
        using (host)
        {
            slider.Value = value;
            host.RunFrames(1);
            // For a range of 0 to 160 and a value of 40 the fraction is 0.25, so the fill is 100
            // px wide from x 440. A value of 2 on a 0 to 1 range is held at 1 and fills all 400
            // px; -1 is held at 0 and gives no width.
            AssertRect(new(440, 340, 400 * fraction, 40), Rect(host, "Canvas/Bar/FillArea/Fill"));
            Assert.Equal(fraction, slider.NormalizedValue, 4);
            // An empty fill has no area to look for, so the draw is looked up only above zero.
            if (fraction > 0) DrawAt(host, Rect(host, "Canvas/Bar/FillArea/Fill"));
        }
    }

    [Fact]
    public void AFilledImageSliderSetsTheFillAmountAndAReversedOneFillsFromTheRight()
    {
        var (host, slider, _) = Bar(filledImage: true);
        using (host)
        {
            slider.Value = 0.3f;
            host.RunFrames(1);
            // The fill keeps its full rectangle; the backend cuts it.
            AssertRect(new(440, 340, 400, 40), Rect(host, "Canvas/Bar/FillArea/Fill"));
            // Single also proves that the track's background is not drawn as a horizontal fill.
            var draw = Draws(host).Single(d => d.Fill == FillMethod.Horizontal);
            Assert.Equal(0.3f, draw.FillAmount, 4);
        }
        (host, slider, _) = Bar(s => s.Direction = SliderDirection.RightToLeft);
        using (host)
        {
            slider.Value = 0.25f;
            host.RunFrames(1);
            // The right edge stays at 840 and a quarter of 400 px is 100, so the left edge moves
            // to 740.
            AssertRect(new(740, 340, 100, 40), Rect(host, "Canvas/Bar/FillArea/Fill"));
        }
    }

    [Fact]
    public void SliderValueFromSceneDataIsNotCutByTheDefaultRangeAndNotifiesOnlyOnceRunning()
    {
        // Scene data may bind Value before MaxValue; nothing is notified while the scene is built.
        var (host, slider, changes) = Bar(s => { s.Value = 100; s.MaxValue = 160; });
        using (host)
        {
            // The value 100 was set before the maximum was raised to 160 and must come through
            // unclamped, with no handler call so far.
            Assert.Equal((100f, 0), (slider.Value, changes.Clicks));
            slider.Value = 120;             // the garage showing the next truck's rating
            slider.Value = 120;             // no change, no call
            slider.SetValueWithoutNotify(10);
            // Of the three changes above only the first notifies: the second repeats the value and
            // the third is silent by request.
            Assert.Equal((10f, 1), (slider.Value, changes.Clicks));
        }
    }

    [Fact]
    public void DraggingAnInteractableSliderSetsItsValue()
    {
        var (host, slider, changes) = Bar();
        using (host)
        {
            Press(host, new Vector2(740, 360));       // 3/4 along the track
            // The value is the pointer's share of the track: (740 - 440) / 400 = 0.75, and (540 -
            // 440) / 400 = 0.25 for the next position.
            Assert.Equal(0.75f, slider.Value, 3);
            host.Backend.PointerPosition = new Vector2(540, 360);
            host.RunFrames(1);
            Assert.Equal(0.25f, slider.Value, 3);
            host.Backend.PointerPosition = new Vector2(2000, 360); // dragged past the end
            host.RunFrames(1);
            Assert.Equal(1f, slider.Value);
            Release(host, new Vector2(2000, 360));
            // One call for each new value: 0.75, 0.25 and 1. Releasing where the drag ended
            // changes nothing and adds no call.
            Assert.Equal(3, changes.Clicks);

            // The loading bar is display only.
            slider.Interactable = false;
            // This point lies 60 px along the track, so a slider that still took input would drop
            // to 0.15.
            host.Tap(new Vector2(500, 360));
            Assert.Equal(1f, slider.Value);
        }
    }

    [Fact]
    public void ToggleFlipsOnClickShowsItsCheckmarkAndCallsItsHandlers()
    {
        Toggle toggle = null!;
        ClickCounter changes = null!;
        using var host = GameHost.WithScene(scene =>
        {
            changes = Counter(scene);
            var canvas = Canvas(scene);
            var box = Centred(canvas, "Night", Vector2.Zero, new(60, 60));
            AddImage(box);
            var check = Element(box, "Check", Vector2.Zero, Vector2.One, Vector2.Zero, new(-10, -10));
            AddImage(check, Color.Black);
            toggle = box.AddComponent<Toggle>();
            (toggle.Graphic, toggle.IsOn) = (check, false);
            toggle.OnValueChanged.Add(Bind(changes, nameof(ClickCounter.Count)));
        });
        Assert.False(host.Get("Canvas/Night/Check").ActiveSelf); // matches the scene's state from the start
        Assert.Equal(0, changes.Clicks);

        host.Click("Canvas/Night");
        Assert.Equal((true, true, 1), (toggle.IsOn, host.Get("Canvas/Night/Check").ActiveSelf, changes.Clicks));
        // The checkmark is active after the first click and covers the middle of the box, so it is
        // what the pointer hits; the click has to reach the toggle on its parent.
        host.Click("Canvas/Night/Check"); // the checkmark counts as the toggle
        Assert.Equal((false, false, 2), (toggle.IsOn, host.Get("Canvas/Night/Check").ActiveSelf, changes.Clicks));

        // The checkmark follows at once, without a frame being run, while the handler count stays
        // at 2.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal((true, 2), (host.Get("Canvas/Night/Check").ActiveSelf, changes.Clicks));
        toggle.Interactable = false;
        // The box is centred on the screen, so this tap does land on it and only the lock stops
        // the flip.
        host.Tap(new Vector2(640, 360));
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void ButtonTintsFollowHoverAndPressWithoutChangingTheImagesOwnColour()
    {
        var baseColor = new Color(0.2f, 0.6f, 1f, 1f);
        Button button = null!;
        using var host = GameHost.WithScene(scene => button = Button(Canvas(scene), "Play", Vector2.Zero, new(200, 80), color: baseColor));
        var rect = Rect(host, "Canvas/Play");
        // Reads the colour from the last drawn frame, so a frame must run after each change before
        // this is called.
        Color Drawn() => DrawAt(host, rect).Color;

        AssertColor(baseColor, Drawn());
        host.Backend.PointerPosition = rect.Center;
        host.RunFrames(1);
        Assert.Equal(SelectionState.Highlighted, button.State);
        // The tint multiplies the image's colour at draw time, channel by channel.
        AssertColor(baseColor * button.HighlightedColor, Drawn());
        Press(host, rect.Center);
        Assert.Equal(SelectionState.Pressed, button.State);
        AssertColor(baseColor * button.PressedColor, Drawn());
        // The pointer is let go away from the button, so it returns to Normal and not to
        // Highlighted.
        Release(host, new Vector2(10, 10));
        Assert.Equal(SelectionState.Normal, button.State);
        AssertColor(baseColor, Drawn());

        // Code changes the colour while a tint is on: both take effect.
        host.Backend.PointerPosition = rect.Center;
        button.GetComponent<Image>()!.Color = Color.White;
        host.RunFrames(1);
        // White times the tint is the tint itself, so the drawn colour must equal HighlightedColor
        // while the image still reports white.
        AssertColor(button.HighlightedColor, Drawn());
        Assert.Equal(Color.White, button.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void ALockedButtonLooksPlainlyDisabledLabelIncluded()
    {
        var orange = new Color(1f, 0.55f, 0.1f, 1f);
        Button button = null!;
        using var host = GameHost.WithScene(scene =>
        {
            button = Button(Canvas(scene), "Level3", Vector2.Zero, new(200, 80), color: orange);
            // The label is a separate object below the button, so its change of colour shows that
            // the disabled tint reaches children too.
            var label = scene.CreateObject("Label", button.Transform).AddComponent<Text>();
            (label.Value, label.Color) = ("3", Color.White);
        });
        var rect = Rect(host, "Canvas/Level3");
        // The unlocked colours are recorded first, as the reference for the locked look and for
        // the return to normal at the end.
        var openImage = DrawAt(host, rect).Color;
        var openLabel = DrawAt(host, rect, UiDrawKind.Text).Color;

        button.Interactable = false;
        host.RunFrames(1);
        var lockedImage = DrawAt(host, rect).Color;
        var lockedLabel = DrawAt(host, rect, UiDrawKind.Text).Color;
        Assert.Equal(SelectionState.Disabled, button.State);
        // Darker, see-through and greyed: the orange loses most of its colour.
        Assert.True(lockedImage.A < 0.8f && lockedLabel.A < 0.8f, $"{lockedImage} {lockedLabel}");
        // The gap between red and blue measures how strong the orange is. Unlocked it is 1 - 0.1 =
        // 0.9, so locked it must fall below 0.27.
        Assert.True(lockedImage.R - lockedImage.B < 0.3f * (openImage.R - openImage.B), $"{lockedImage}");
        Assert.True(lockedImage.G < openImage.G && lockedLabel.R < openLabel.R);
        // The tint is applied once, not twice, to the button's own image.
        Assert.Equal(button.DisabledColor.A, lockedImage.A, 3);

        button.Interactable = true;
        host.RunFrames(1);
        AssertColor(openImage, DrawAt(host, rect).Color);
        AssertColor(openLabel, DrawAt(host, rect, UiDrawKind.Text).Color);
    }

}
