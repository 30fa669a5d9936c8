/*
 * Pins down where anchored UI elements land on screen and how they scale with the window. Each
 * test builds a small scene in code through the fixture, runs a frame where the window or a
 * component has changed, then compares screen rectangles with hand-worked pixel values. Anchored
 * positions count y upwards from the parent, while the expected screen rectangles count y
 * downwards from the window's top, so the signs differ between input and result. The numbers rest
 * on a 1280x720 reference area, which is also the window size in tests that set none.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using static Convoy.Engine.Tests.UI.UiFixture;

namespace Convoy.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// One row of the anchoring theory: the window size, the canvas's width/height match, the
    /// element's placement in reference units, and the rectangle expected in window pixels.
    /// Position and Size are never pixels unless the scale happens to be 1.
    /// </summary>
    public sealed record Case(string Name, int ScreenW, int ScreenH, float Match, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, ScreenRect Expected)
    {
        /// <summary>
        /// Replaces the record's long generated text, so a failing row is reported by its short
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Anchors and pivots run from 0 to 1 with y upwards, so (1, 1) is the top right and zero the
    /// bottom left.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f), TopRight = new(1, 1), BottomLeft = Vector2.Zero;

    /// <summary>
    /// Match 1 scales by height, match 0 by width, and values between blend the two ratios
    /// geometrically. The last row has ratios 2 and 1, so the scale is √2: 200 becomes 282.84 wide
    /// and x is (2560 - 282.84) / 2 = 1138.58. With stretched anchors, Size is added to the
    /// anchored span instead of being the size itself: 1280 - 40 = 1240 leaves 20 on each side.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("centred, design size", 1280, 720, 1, Centre, Centre, Centre, Vector2.Zero, new(200, 100), new(540, 310, 200, 100)),
        new("centred, 1.5x window", 1920, 1080, 1, Centre, Centre, Centre, Vector2.Zero, new(200, 100), new(810, 465, 300, 150)),
        new("centred, wider window stays centred", 2560, 720, 1, Centre, Centre, Centre, Vector2.Zero, new(200, 100), new(1180, 310, 200, 100)),
        new("top-right corner, design size", 1280, 720, 1, TopRight, TopRight, TopRight, new(-20, -20), new(100, 50), new(1160, 20, 100, 50)),
        new("top-right corner, 1.5x window", 1920, 1080, 1, TopRight, TopRight, TopRight, new(-20, -20), new(100, 50), new(1740, 30, 150, 75)),
        new("top-right corner follows a wider window's edge", 2560, 720, 1, TopRight, TopRight, TopRight, new(-20, -20), new(100, 50), new(2440, 20, 100, 50)),
        new("stretched with a 20 inset", 1280, 720, 1, BottomLeft, Vector2.One, Centre, Vector2.Zero, new(-40, -40), new(20, 20, 1240, 680)),
        new("stretched with a 20 inset, 1.5x window", 1920, 1080, 1, BottomLeft, Vector2.One, Centre, Vector2.Zero, new(-40, -40), new(30, 30, 1860, 1020)),
        new("bottom-left corner: y is measured up", 1280, 720, 1, BottomLeft, BottomLeft, BottomLeft, new(10, 10), new(50, 50), new(10, 660, 50, 50)),
        new("bottom strip across a wide window", 2560, 720, 1, BottomLeft, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 80), new(0, 640, 2560, 80)),
        new("matching width on a narrow window", 640, 720, 0, Centre, Centre, Centre, Vector2.Zero, new(200, 100), new(270, 335, 100, 50)),
        new("half width, half height on a wide window", 2560, 720, 0.5f, Centre, Centre, Centre, Vector2.Zero, new(200, 100), new(1138.58f, 289.29f, 282.84f, 141.42f)),
    };

    /// <summary>
    /// Checks three views of one layout against each other: the computed rectangle, the draw sent
    /// to the renderer, and the element found under the pointer. A scale applied to just one of
    /// them fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchoredRectsMapToScreenPixelsAtAnySize(Case c)
    {
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            // Set per case because it picks which window side drives the scale; at 640x720, match
            // 0 gives 640 / 1280 = 0.5, so a 200 wide box covers 100 pixels.
            canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = c.Match;
            canvas.GetComponent<Canvas>()!.FitInside = false; // the blend itself, uncapped
            AddImage(Element(canvas, "Box", c.AnchorMin, c.AnchorMax, c.Position, c.Size, c.Pivot));
        });
        // The window changes after the scene is built, so a frame has to run before the recorded
        // draws can show the new size.
        host.Backend.SetWindowSize(c.ScreenW, c.ScreenH);
        host.RunFrames(1);

        var rect = Rect(host, "Canvas/Box");
        AssertRect(c.Expected, rect);
        // What is drawn is what the pointer hits.
        DrawAt(host, rect);
        Assert.Equal(host.Get("Canvas/Box"), host.Context.Ui.HitTest(rect.Center));
    }

    /// <summary>
    /// With FitInside left at its default, the smaller of the two ratios wins. At 800x900 they are
    /// 0.625 and 1.25, so the 1280x720 panel becomes 800x450 and keeps within both sides.
    /// </summary>
    [Theory]
    [InlineData(800, 900, 0.625f)]   // a portrait window: scaled to its width, nothing cut off
    [InlineData(2560, 720, 1f)]      // a wide window: scaled to its height
    [InlineData(1280, 720, 1f)]
    public void AFittingCanvasKeepsTheWholeReferenceAreaInsideAnyWindow(int width, int height, float scale)
    {
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            AddImage(Element(canvas, "Panel", Centre, Centre, Vector2.Zero, new(1280, 720)));
        });
        host.Backend.SetWindowSize(width, height);
        host.RunFrames(1);

        var rect = Rect(host, "Canvas/Panel");
        Assert.Equal(1280 * scale, rect.Width, 2);
        // The 0.01 margin absorbs float rounding where the panel touches the window edge exactly.
        Assert.True(rect.X >= -0.01f && rect.X + rect.Width <= width + 0.01f && rect.Y >= -0.01f && rect.Y + rect.Height <= height + 0.01f,
            $"panel {rect} spills out of a {width}x{height} window");
    }

    /// <summary>
    /// The badge is anchored to the panel's bottom-right corner, at (500, 250) on screen. Its
    /// offset (-10, 10) moves left and up, putting its bottom-right pivot at (490, 240), so a
    /// 100x40 badge starts at (390, 200). Scaling by 2 keeps that pivot still: 490 - 200 = 290 and
    /// 240 - 80 = 160.
    /// </summary>
    [Fact]
    public void ChildrenSitInTheirParentsRectAndScaleAboutTheirPivot()
    {
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            var panel = Element(canvas, "Panel", new(0, 1), new(0, 1), new(100, -50), new(400, 200), new(0, 1));
            var badge = Element(panel, "Badge", new(1, 0), new(1, 0), new(-10, 10), new(100, 40), new(1, 0));
            AddImage(scene.CreateObject("Fill", badge.Transform)); // no RectTransform: fills its parent
        });
        AssertRect(new(100, 50, 400, 200), Rect(host, "Canvas/Panel"));
        AssertRect(new(390, 200, 100, 40), Rect(host, "Canvas/Panel/Badge"));
        AssertRect(new(390, 200, 100, 40), Rect(host, "Canvas/Panel/Badge/Fill"));

        // A pop-in scale of 2 grows the badge away from its bottom-right pivot, and its child with it.
        host.Get("Canvas/Panel/Badge").Transform.LocalScale = new Vector3(2, 2, 1);
        host.RunFrames(1);
        AssertRect(new(290, 160, 200, 80), Rect(host, "Canvas/Panel/Badge"));
        AssertRect(new(290, 160, 200, 80), Rect(host, "Canvas/Panel/Badge/Fill"));
        DrawAt(host, new(290, 160, 200, 80));
    }

    /// <summary>
    /// At 1.5 times the reference height, font size 32 must reach the renderer as 48 and corner
    /// radius 12 as 18; a scaled rectangle alone would not show that.
    /// </summary>
    [Fact]
    public void TextAndCornersScaleWithTheWindow()
    {
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            var label = Centred(canvas, "Coins", Vector2.Zero, new(200, 60));
            var text = label.AddComponent<Text>();
            (text.Value, text.FontSize, text.Align, text.Bold) = ("250", 32, TextAlign.MiddleRight, true);
            var image = AddImage(Centred(canvas, "Badge", new(0, -100), new(100, 100)));
            image.CornerRadius = 12;
        });
        host.Backend.SetWindowSize(1920, 1080);
        host.RunFrames(1);

        var text = DrawAt(host, Rect(host, "Canvas/Coins"), UiDrawKind.Text);
        Assert.Equal(("250", 48f, TextAlign.MiddleRight, true), (text.Text, text.FontSize, text.Align, text.Bold));
        Assert.Equal(18f, DrawAt(host, Rect(host, "Canvas/Badge")).CornerRadius, 3);
    }

    /// <summary>
    /// Cells step by size plus spacing, 110 each way, from the panel's top left at (370, 145).
    /// Level19 is in row 3, column 4, hence (370 + 440, 145 + 330). Once Level0 is hidden it
    /// becomes the 19th shown button and moves to column 3, at x 700.
    /// </summary>
    [Fact]
    public void GridPlacesLevelButtonsRowByRowAndSkipsHiddenOnes()
    {
        ClickCounter counter = null!;
        using var host = GameHost.WithScene(scene =>
        {
            counter = Counter(scene);
            var canvas = Canvas(scene);
            // 5 columns of 100 with 10 gaps = 540 wide; 4 rows = 430 high: the grid fills the panel exactly.
            var grid = Centred(canvas, "Levels", Vector2.Zero, new(540, 430)).AddComponent<GridLayout>();
            (grid.CellSize, grid.Spacing, grid.Columns) = (new(100, 100), new(10, 10), 5);
            for (var i = 0; i < 20; i++)
            {
                // The grid overrides this 30x30 size and the shared centre position; the expected
                // rectangles are 100x100 cells.
                var b = Button(grid.Owner, $"Level{i}", Vector2.Zero, new(30, 30));
                b.OnClick.Add(Bind(counter, nameof(ClickCounter.Take), i));
            }
        });
        AssertRect(new(370, 145, 100, 100), Rect(host, "Canvas/Levels/Level0"));
        AssertRect(new(810, 145, 100, 100), Rect(host, "Canvas/Levels/Level4"));
        AssertRect(new(370, 255, 100, 100), Rect(host, "Canvas/Levels/Level5"));
        AssertRect(new(810, 475, 100, 100), Rect(host, "Canvas/Levels/Level19"));

        host.Click("Canvas/Levels/Level7");
        Assert.Equal(new[] { 7 }, counter.Args);

        // Columns 0 fits as many as the width takes (5 here); a hidden button leaves no hole.
        host.Get("Canvas/Levels").GetComponent<GridLayout>()!.Columns = 0;
        host.Get("Canvas/Levels/Level0").SetActive(false);
        host.RunFrames(1);
        AssertRect(new(370, 145, 100, 100), Rect(host, "Canvas/Levels/Level1"));
        AssertRect(new(370, 255, 100, 100), Rect(host, "Canvas/Levels/Level6"));
        AssertRect(new(700, 475, 100, 100), Rect(host, "Canvas/Levels/Level19"));
    }

    /// <summary>
    /// The expected numbers fix the padding order: X is left, Y is right and Z is top. The width is
    /// 300 - 10 - 20 = 270 and Title starts at 320 + 30 = 350. Body follows at 350 + 50 + 5 = 405.
    /// Title's own position and its width of 999 are ignored.
    /// </summary>
    [Fact]
    public void VerticalLayoutStacksChildrenFromTheTopInsideItsPadding()
    {
        using var host = GameHost.WithScene(scene =>
        {
            var canvas = Canvas(scene);
            var list = Element(canvas, "List", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 400), Vector2.Zero).AddComponent<VerticalLayout>();
            (list.Padding, list.Spacing) = (new Vector4(10, 20, 30, 0), 5);
            AddImage(Centred(list.Owner, "Title", new(500, 500), new(999, 50)));
            AddImage(Centred(list.Owner, "Body", Vector2.Zero, new(10, 80)));
            var narrow = AddImage(Centred(list.Owner, "Footer", Vector2.Zero, new(100, 20)));
            list.ChildAlignment = TextAlign.UpperCenter;
        });
        // The list spans y 320..720 on screen; children keep their heights, take the padded width.
        AssertRect(new(10, 350, 270, 50), Rect(host, "Canvas/List/Title"));
        AssertRect(new(10, 405, 270, 80), Rect(host, "Canvas/List/Body"));

        // Without expansion a child keeps its own width and ChildAlignment decides x: the footer
        // sits at 10 + (270 - 100) / 2 = 95.
        host.Get("Canvas/List").GetComponent<VerticalLayout>()!.ExpandChildren = false;
        host.RunFrames(1);
        AssertRect(new(95, 490, 100, 20), Rect(host, "Canvas/List/Footer"));
    }
}
