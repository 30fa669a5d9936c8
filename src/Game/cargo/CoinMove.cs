using Convoy.Engine.Core;

namespace Convoy.Game.Cargo;

/// <summary>Flies its object straight to <see cref="Target"/> and keeps it there.</summary>
public sealed class CoinMove : Behaviour
{
    /// <summary>Where to fly.</summary>
    public SceneObject? Target;
    /// <summary>Units per second (scaled time).</summary>
    public float speed;

    protected override void OnUpdate()
    {
        if (Target is not null) TargetMove.Step(Transform, Target.Transform.Position, speed * Time.DeltaTime);
    }
}
