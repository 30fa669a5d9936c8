using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Parking;

/// <summary>A one-off effect (a collected coin's sparkle): one burst when created, then gone.</summary>
public sealed class BurstOnce : Behaviour
{
    public int Count = 20;
    public float LifeSeconds = 1f;

    private float _age;

    protected override void OnStart() => GetComponent<ParticleEmitter>()?.Burst(Count);

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        if (_age >= LifeSeconds) Destroy(Owner);
    }
}
