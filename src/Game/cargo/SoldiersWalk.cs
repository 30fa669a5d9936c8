using Convoy.Engine.Core;

namespace Convoy.Game.Cargo;

/// <summary>A soldier of a loading zone walking up to the truck's "Target"; boarding happens on contact (Gameplay).</summary>
public sealed class SoldiersWalk : Behaviour
{
    private SceneObject? target;
    private float speed = 3.5f;

    protected override void OnStart() => target = Find("Target");

    protected override void OnUpdate()
    {
        if (target is not null) TargetMove.Step(Transform, target.Transform.Position, speed * Time.DeltaTime);
    }
}
