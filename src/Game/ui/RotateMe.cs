using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>Turns its object by fixed angles about its own axes every frame (degrees per frame, not per second).</summary>
public sealed class RotateMe : Behaviour
{
    public float xSpeed, ySpeed, zSpeed;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(xSpeed, ySpeed, zSpeed));
}
