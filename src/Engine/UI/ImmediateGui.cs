using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>The immediate-mode pass: labels drawn straight to the screen in pixel coordinates, after the canvases.</summary>
public sealed class ImmediateGui
{
    internal ImmediateGui(RenderFrame frame) { Frame = frame; }

    /// <summary>The frame the labels go into (the render system may gather into two in turn).</summary>
    internal RenderFrame Frame { get; set; }

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    /// <summary>Draws a text label in a screen rectangle.</summary>
    public void Label(float x, float y, float width, float height, string text, float fontSize, Color color, TextAlign align = TextAlign.UpperLeft, bool bold = false) =>
        Frame.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Text, X = x, Y = y, Width = width, Height = height, Text = text,
            FontSize = fontSize, Color = color, Align = align, Bold = bold,
            OutlineColor = bold ? new Color(0, 0, 0, 0.5f) : default,
        });

    /// <summary>Draws a filled rectangle in screen pixels; <paramref name="cornerRadius"/> rounds it (half the size makes a circle).</summary>
    public void Rect(float x, float y, float width, float height, Color color, float cornerRadius = 0f) =>
        Frame.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Rect, X = x, Y = y, Width = width, Height = height, Color = color,
            CornerRadius = Math.Min(cornerRadius, Math.Min(width, height) / 2f),
        });

    /// <summary>
    /// Starts a run of draws that stay the same while <paramref name="key"/> and <paramref name="version"/>
    /// do (a map's road network): every draw still goes into the frame, and the window may show a
    /// picture of the run made the first time. All of them must lie inside the rectangle.
    /// </summary>
    public void BeginLayer(object key, int version, float x, float y, float width, float height) =>
        Frame.Ui.Add(new UiDraw { Kind = UiDrawKind.LayerBegin, X = x, Y = y, Width = width, Height = height, Layer = key, LayerVersion = version });

    /// <summary>Ends the run started by <see cref="BeginLayer"/>.</summary>
    public void EndLayer() => Frame.Ui.Add(new UiDraw { Kind = UiDrawKind.LayerEnd });
}
