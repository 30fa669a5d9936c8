/*
 * Holds fixed colours in one place so overlays drawn with them match; when passed to an
 * OverlayPainter, their alpha is multiplied by the painter's own to fade.
 */
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>The army palette shared by the service overlays.</summary>
internal static class OverlayColors
{
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.03f, 0.9f);
    public static readonly Color Panel = new(0.17f, 0.21f, 0.14f, 0.98f);
    public static readonly Color PanelEdge = new(0.36f, 0.42f, 0.26f, 1f);
    /// <summary>
    /// Translucent even at full painter Alpha; at Alpha 0.5, Fade turns 0.45 into 0.225.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Track = new(0.06f, 0.08f, 0.05f, 1f);
    public static readonly Color Amber = new(0.98f, 0.74f, 0.2f, 1f);
    public static readonly Color Title = new(0.98f, 0.96f, 0.88f, 1f);
    public static readonly Color Body = new(0.84f, 0.87f, 0.76f, 1f);
}
