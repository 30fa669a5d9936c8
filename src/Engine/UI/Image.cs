using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>A rectangle filled with a colour or a sprite; optionally rounded, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture stretched over the rectangle; null draws the plain colour.</summary>
    public Sprite? Sprite;

    /// <summary>How <see cref="FillAmount"/> cuts the image: None draws it whole.</summary>
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>0..1: how much of the image shows (horizontal from the left, vertical from the bottom, radial clockwise from the top).</summary>
    public float FillAmount = 1f;

    /// <summary>Rounding of the corners in reference units.</summary>
    public float CornerRadius;

    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect;
}
