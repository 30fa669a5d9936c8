using Convoy.Engine.Animation;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;

namespace Convoy.Game.Cargo;

/// <summary>
/// A barrier part that stops the truck only while its gate is shut. Once the gate's animator is
/// switched on and leaves its shut states (the checkpost arm swinging aside, then lying open along
/// the verge), the part's colliders are off, so the open arm never walls off the road's edge.
/// </summary>
public sealed class SolidWhileShut : Behaviour
{
    /// <summary>The gate's animator; while it is switched off (as the scene leaves it) the gate is shut.</summary>
    public Animator? Gate;

    private readonly List<Collider> _colliders = new();

    protected override void OnStart()
    {
        foreach (var c in Owner.Components)
            if (c is Collider { IsTrigger: false } collider) _colliders.Add(collider);
    }

    protected override void OnUpdate()
    {
        var shut = Gate is not { Enabled: true } gate || gate.CurrentState is "Closed" or "Closing" or "";
        foreach (var c in _colliders)
            if (c.Enabled != shut) c.Enabled = shut;
    }
}
