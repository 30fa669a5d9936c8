using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// The root of a piece of UI. Its rectangle is the whole screen, measured in reference units: the
/// layout is designed at <see cref="ReferenceResolution"/> and scaled to the window, so a 1920x1080
/// window shows the 1280x720 design 1.5 times larger. Canvases draw in ascending
/// <see cref="SortOrder"/> (equal orders: the one enabled later on top), all after the 3D view and
/// before the immediate-mode labels. A canvas below another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Drawing order among canvases; higher is drawn later, on top, and takes the pointer first.</summary>
    public int SortOrder;

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 scales with the window's width, 1 with its height (the default), between blends the two.</summary>
    public float MatchWidthOrHeight = 1f;

    /// <summary>
    /// Never scale the reference area beyond the window: in a window narrower (or shorter) than the
    /// reference shape the whole layout still shows, with bands beside it rather than cut edges.
    /// </summary>
    public bool FitInside = true;

    internal long EnableOrder { get; set; }

    /// <summary>Screen pixels per reference unit for the current window.</summary>
    public float ScaleFactor => ScaleFor(Context.Backend.ScreenWidth, Context.Backend.ScreenHeight);

    /// <summary>The canvas's size in reference units for the current window.</summary>
    public Vector2 Size => new Vector2(Context.Backend.ScreenWidth, Context.Backend.ScreenHeight) / ScaleFactor;

    /// <summary>True when no ancestor carries a canvas, so this one draws on its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var o = Owner.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        var refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1280f;
        var refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 720f;
        // Blend in log space, so halfway between a 2x-wider and a 2x-taller window is no scaling at all.
        var logW = MathF.Log2(Math.Max(1, screenWidth) / refW);
        var logH = MathF.Log2(Math.Max(1, screenHeight) / refH);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var scale = MathF.Pow(2f, logW + (logH - logW) * match);
        return FitInside ? Math.Min(scale, Math.Min(Math.Max(1, screenWidth) / refW, Math.Max(1, screenHeight) / refH)) : scale;
    }

    protected internal override void OnEnable() => Context.Ui.Register(this);

    protected internal override void OnDisable() => Context.Ui.Unregister(this);
}
