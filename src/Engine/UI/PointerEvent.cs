using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// A pointer press or release over a UI element. The UI system reuses one instance, so read it
/// inside the handler and do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 Position;

    /// <summary>Pointer button: 0 is the primary button (a tap, the left mouse button).</summary>
    public int Button;

    /// <summary>The raycast target under the pointer when the press began (an image, say).</summary>
    public SceneObject? Target;

    /// <summary>The object whose behaviours receive the event: the target or the first ancestor that handles pointer events.</summary>
    public SceneObject? Handler;
}
