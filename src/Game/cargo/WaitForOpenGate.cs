using System.Collections;
using Convoy.Engine.Animation;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;

namespace Convoy.Game.Cargo;

/// <summary>
/// The checkpost barrier's trigger: when the truck arrives it plays the barrier's opening by
/// enabling <see cref="DoorOpen"/> (switched off in the scene so the barrier stays shut), once.
/// </summary>
public sealed class WaitForOpenGate : Behaviour
{
    /// <summary>The barrier's animator, disabled in the scene until the truck arrives.</summary>
    public Animator? DoorOpen;

    private SceneObject? truck;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        truck = FindWithTag("Player");
        if (Body is { } body) body.IsKinematic = true;
        // Only once: a second arrival finds the collider off.
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        Log.Write("OpenGate");
        StartSequence(WaitForOpenDoor());
    }

    private Rigidbody? Body => truck?.GetComponent<Rigidbody>();

    private IEnumerator WaitForOpenDoor()
    {
        if (Body is { } body) body.IsKinematic = false;
        yield return Wait.Seconds(0f);
        Enabled = false;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (DoorOpen is not null) DoorOpen.Enabled = true;
    }
}
