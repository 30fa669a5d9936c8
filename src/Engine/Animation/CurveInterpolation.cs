namespace Convoy.Engine.Animation;

/// <summary>How an animation curve runs between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Smooth through every key with automatic tangents: flat at the ends and at peaks and dips, so it never overshoots a key.</summary>
    Smooth,
    /// <summary>Straight lines between keys.</summary>
    Linear,
}
