using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>One live particle of an emitter's pool.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
}
