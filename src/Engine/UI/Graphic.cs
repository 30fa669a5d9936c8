using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>Something a canvas draws: an image or a text. Disable the component to hide it alone.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's own colour. Button tints and group fades multiply it at draw time and never change it.</summary>
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this element (images yes, texts no, unless set).</summary>
    public bool RaycastTarget = true;

    /// <summary>The tint its button, toggle or slider applies for its state (normal, hovered, pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;
}
