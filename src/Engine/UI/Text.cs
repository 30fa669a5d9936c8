using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>A text label inside the element's rectangle. Game code writes <see cref="Value"/>: <c>label.Value = "250";</c></summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    /// <summary>The text shown; lines split on '\n'. Designers set it in the scene, game code writes it.</summary>
    public string Value = "";

    /// <summary>Letter height in reference units (scaled with the canvas).</summary>
    public float FontSize = 24f;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlign Align = TextAlign.MiddleCenter;

    /// <summary>Use the bold face when the backend found one.</summary>
    public bool Bold;

    /// <summary>Outline colour around the letters; alpha 0 (the default) draws none.</summary>
    public Color OutlineColor = Color.Clear;
}
