using Convoy.Engine.Core;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Something the 3D view draws (meshes, sprites, terrain, particles). An enabled renderer on an
/// active object is listed with the render system from its enable step to its disable step; the
/// render system asks each listed one to add its draws when the frame is gathered.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Position in the render system's list; -1 when not listed. Checked against the list before use.
    internal int RenderSlot = -1;

    protected internal override void OnEnable() => Context.Rendering.Add(this);

    protected internal override void OnDisable() => Context.Rendering.Remove(this);

    /// <summary>Adds this renderer's draws to the frame; false when it was culled.</summary>
    internal abstract bool Draw(RenderSystem system, RenderFrame frame, in ViewVolume view);
}
