using Convoy.Engine.Core;
using Convoy.Engine.Physics;

namespace Convoy.Game.Parking;

/// <summary>A one-shot volume on a long level: the player's first pass opens the map view.</summary>
public sealed class ShowMapCollider : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        Player_Car_Collider.instance?.OpenMap();
        Destroy(Owner);
    }
}
