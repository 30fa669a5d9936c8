using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Game.Content;

/// <summary>The little army truck of the loading screen and the sponsor clip, drawn from rounded rectangles, facing right.</summary>
public static class TruckSilhouette
{
    private static readonly Color Body = new(0.33f, 0.4f, 0.22f, 1f);
    private static readonly Color Canvas = new(0.5f, 0.52f, 0.33f, 1f);

    /// <summary>Draws the truck in the army green; see <see cref="OverlayVehicle"/>.</summary>
    public static void Draw(in OverlayPainter p, float x, float y, float width, float wheelTurn) => Draw(p, x, y, width, wheelTurn, Body, Canvas);

    /// <summary>Draws a truck whose bounding box (reference units) starts at x, y and is <paramref name="width"/> wide (height is 0.5 × width).</summary>
    public static void Draw(in OverlayPainter p, float x, float y, float width, float wheelTurn, Color body, Color canvas)
    {
        var u = width / 100f; // the drawing below is laid out on a 100 x 50 grid
        var shadow = new Color(0f, 0f, 0f, 0.25f);
        var glass = new Color(0.62f, 0.82f, 0.92f, 1f);
        var tyre = new Color(0.08f, 0.08f, 0.08f, 1f);
        var hub = new Color(0.55f, 0.56f, 0.5f, 1f);
        var dark = new Color(body.R * 0.6f, body.G * 0.6f, body.B * 0.6f, body.A);

        p.Rect(x + 4 * u, y + 44 * u, 92 * u, 5 * u, shadow, 2.5f * u);
        // Cargo bed with its canvas cover, then the chassis rail under it.
        p.Rect(x + 2 * u, y + 8 * u, 60 * u, 26 * u, canvas, 7 * u);
        p.Rect(x + 2 * u, y + 14 * u, 60 * u, 20 * u, canvas, 3 * u);
        p.Rect(x + 8 * u, y + 12 * u, 3 * u, 22 * u, dark, 1 * u);
        p.Rect(x + 30 * u, y + 12 * u, 3 * u, 22 * u, dark, 1 * u);
        p.Rect(x + 0 * u, y + 32 * u, 96 * u, 6 * u, dark, 2 * u);
        // Cab with window and bumper.
        p.Rect(x + 64 * u, y + 12 * u, 30 * u, 22 * u, body, 4 * u);
        p.Rect(x + 72 * u, y + 15 * u, 17 * u, 9 * u, glass, 2 * u);
        p.Rect(x + 92 * u, y + 28 * u, 7 * u, 6 * u, dark, 1.5f * u);
        // Wheels, with a hub that moves round so they look like they turn.
        Wheel(p, x + 18 * u, y + 40 * u, 8 * u, wheelTurn, tyre, hub);
        Wheel(p, x + 40 * u, y + 40 * u, 8 * u, wheelTurn, tyre, hub);
        Wheel(p, x + 80 * u, y + 40 * u, 8 * u, wheelTurn, tyre, hub);
    }

    private static void Wheel(in OverlayPainter p, float cx, float cy, float r, float turn, Color tyre, Color hub)
    {
        p.Circle(cx, cy, r, tyre);
        p.Circle(cx, cy, r * 0.45f, hub);
        p.Circle(cx + MathF.Cos(turn) * r * 0.62f, cy + MathF.Sin(turn) * r * 0.62f, r * 0.14f, hub);
    }
}
