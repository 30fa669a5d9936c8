using System.Collections;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Parking;

/// <summary>
/// An obstacle's hit volume: a touch by the player vehicle costs one unit of the collision
/// allowance, plays the obstacle's sound, vibrates and flashes the obstacle in the hit material.
/// </summary>
public sealed class OnPropsColission : Behaviour
{
    public Material? RedFaded;
    private MeshRenderer? myRend;
    private float delay = 0.3f;

    /// <summary>Flashes running now.</summary>
    public int Flashing { get; private set; }

    protected override void OnStart()
    {
        // The hit volume may sit beside the drawn mesh on the obstacle: then it is the obstacle's "Mesh".
        myRend = GetComponent<MeshRenderer>() ?? Owner.GetComponentInChildren<MeshRenderer>()
            ?? Owner.Parent?.FindChild("Mesh")?.GetComponentInChildren<MeshRenderer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        Player_Car_Collider.instance?.colissionDetect();
        GetComponent<AudioSource>()?.Play();
        StartSequence(CollideFlash());
        Context.Device.Vibrate();
    }

    private IEnumerator CollideFlash()
    {
        if (myRend is null || myRend.Materials.Count == 0 || RedFaded is null) yield break;
        Flashing++;
        try
        {
            var materials = new List<Material>(myRend.Materials);
            var own = materials[0];
            for (var k = 0; k < 4; k++)
            {
                materials[0] = RedFaded;
                myRend.Materials = new List<Material>(materials);
                yield return Wait.Seconds(delay);
                materials[0] = own;
                myRend.Materials = new List<Material>(materials);
                if (k < 3) yield return Wait.Seconds(delay);
            }
            GetComponent<AudioSource>()?.Stop();
        }
        finally { Flashing--; }
    }
}
