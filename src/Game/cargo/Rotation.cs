using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Cargo;

/// <summary>Circles the helicopter about the vertical axis through "HeliCopterTarget".</summary>
public sealed class Rotation : Behaviour
{
    /// <summary>Degrees per frame: per frame, not per second, and unaffected by pausing.</summary>
    public const float DegreesPerFrame = 0.1f;

    private SceneObject? Target;

    protected override void OnStart() => Target = Find("HeliCopterTarget");

    protected override void OnUpdate()
    {
        if (Target is not null) Transform.RotateAround(Target.Transform.Position, Vector3.UnitY, DegreesPerFrame);
    }
}
