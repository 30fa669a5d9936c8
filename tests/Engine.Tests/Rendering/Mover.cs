using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>Drives its object at a constant velocity in scaled time (a truck on a straight road).</summary>
public sealed class Mover : Behaviour
{
    public Vector3 Velocity;

    protected internal override void OnUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}
