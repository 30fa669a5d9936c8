using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A view into the 3D scene from its object's position along its forward axis. Of the enabled
/// cameras the one with the highest <see cref="Depth"/> renders; on a tie, the one enabled last.
/// Game code finds it through <c>Context.Rendering.ActiveCamera</c>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Nearest distance drawn, in world units.</summary>
    public float NearClip = 0.3f;

    /// <summary>Farthest distance drawn; anything wholly beyond it is culled.</summary>
    public float FarClip = 1000f;

    /// <summary>Priority among enabled cameras: the highest renders.</summary>
    public float Depth;

    /// <summary>Part of the screen drawn into, 0..1: x, y from the top-left, width, height.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    protected internal override void OnEnable() => Context.Rendering.AddCamera(this);

    protected internal override void OnDisable() => Context.Rendering.RemoveCamera(this);
}
