using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>
/// Draws overlay shapes and text in the 1280x720 reference layout, scaled to fit the screen and
/// centred in it (a wider or taller window only adds margin).
/// </summary>
public readonly struct OverlayPainter
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    private readonly RenderFrame _frame;

    public OverlayPainter(RenderFrame frame, int screenWidth, int screenHeight, float alpha = 1f)
    {
        _frame = frame;
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = ScaleFor(ScreenWidth, ScreenHeight);
        OffsetX = (ScreenWidth - ReferenceWidth * Scale) / 2f;
        OffsetY = (ScreenHeight - ReferenceHeight * Scale) / 2f;
        Alpha = alpha;
    }

    /// <summary>How many screen pixels one reference unit takes on a screen of this size.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight) =>
        Math.Min(Math.Max(1f, screenWidth) / ReferenceWidth, Math.Max(1f, screenHeight) / ReferenceHeight);

    public float ScreenWidth { get; }
    public float ScreenHeight { get; }
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>Multiplies every colour's alpha (fading the whole overlay).</summary>
    public float Alpha { get; }

    /// <summary>A rectangle over the whole screen, whatever its shape.</summary>
    public void FullScreen(Color color) =>
        _frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Rect, X = 0, Y = 0, Width = ScreenWidth, Height = ScreenHeight, Color = Fade(color) });

    /// <summary>A filled rectangle in reference units; <paramref name="radius"/> rounds its corners.</summary>
    public void Rect(float x, float y, float width, float height, Color color, float radius = 0f) =>
        ScreenRect(OffsetX + x * Scale, OffsetY + y * Scale, width * Scale, height * Scale, color, radius * Scale);

    /// <summary>A circle in reference units (a rectangle rounded all the way).</summary>
    public void Circle(float centreX, float centreY, float radius, Color color) =>
        Rect(centreX - radius, centreY - radius, radius * 2, radius * 2, color, radius);

    /// <summary>A filled rectangle already in screen pixels.</summary>
    public void ScreenRect(float x, float y, float width, float height, Color color, float radiusPixels = 0f) =>
        _frame.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Rect, X = x, Y = y, Width = width, Height = height,
            Color = Fade(color), CornerRadius = Math.Min(radiusPixels, Math.Min(width, height) / 2f),
        });

    /// <summary>Text in a reference-unit box, with a dark outline so it reads over any picture.</summary>
    public void Text(float x, float y, float width, float height, string text, float size, Color color,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false) =>
        ScreenText(OffsetX + x * Scale, OffsetY + y * Scale, width * Scale, height * Scale, text, size * Scale, color, align, bold);

    public void ScreenText(float x, float y, float width, float height, string text, float sizePixels, Color color,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false) =>
        _frame.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Text, X = x, Y = y, Width = width, Height = height, Text = text,
            FontSize = sizePixels, Color = Fade(color), Align = align, Bold = bold,
            OutlineColor = Fade(new Color(0f, 0f, 0f, 0.55f)),
        });

    /// <summary>A rounded bar track with its fill from the left (0..1).</summary>
    public void ProgressBar(float x, float y, float width, float height, float fill, Color track, Color bar)
    {
        Rect(x, y, width, height, track, height / 2f);
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f) return;
        // A rounded bar cannot be narrower than it is tall; below that it simply starts as a dot.
        var inset = height * 0.15f;
        var inner = height - inset * 2;
        var fillWidth = Math.Max(inner, (width - inset * 2) * fill);
        Rect(x + inset, y + inset, fillWidth, inner, bar, inner / 2f);
    }

    private Color Fade(Color c) => Alpha >= 1f ? c : c.WithAlpha(c.A * Alpha);
}
