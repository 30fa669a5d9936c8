/*
 * Derives a pixel rectangle's centre, far edges and hit test from its top-left corner and size.
 */
using System.Numerics;

namespace Convoy.Engine.UI;

/// <summary>A rectangle in screen pixels, origin top-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    /// <summary>
    /// Right and bottom edges are excluded: X 0, Width 10 takes 0 but not 10, and zero size
    /// contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
