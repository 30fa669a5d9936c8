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

    /// <summary>The other pieces of an obstacle built of several (a wall of sandbags, a parked vehicle): they flash with it.</summary>
    private readonly List<MeshRenderer> _pieces = new();

    protected override void OnStart()
    {
        // The hit volume may sit beside the drawn mesh on the obstacle: then it is the obstacle's "Mesh".
        var drawn = GetComponent<MeshRenderer>() is null && Owner.GetComponentInChildren<MeshRenderer>() is null
            ? Owner.Parent?.FindChild("Mesh") : Owner;
        myRend = GetComponent<MeshRenderer>() ?? drawn?.GetComponentInChildren<MeshRenderer>();
        drawn?.GetComponentsInChildren(_pieces);
        _pieces.Remove(myRend!);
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
            // Each further piece keeps its own first material to come back to, taken as the flash begins.
            var pieces = new List<(MeshRenderer renderer, Material own)>();
            foreach (var p in _pieces)
                if (p.Materials.Count > 0) pieces.Add((p, p.Materials[0]));
            for (var k = 0; k < 4; k++)
            {
                materials[0] = RedFaded;
                myRend.Materials = new List<Material>(materials);
                foreach (var (p, _) in pieces) SetFirst(p, RedFaded);
                yield return Wait.Seconds(delay);
                materials[0] = own;
                myRend.Materials = new List<Material>(materials);
                foreach (var (p, mine) in pieces) SetFirst(p, mine);
                if (k < 3) yield return Wait.Seconds(delay);
            }
            GetComponent<AudioSource>()?.Stop();
        }
        finally { Flashing--; }
    }

    private static void SetFirst(MeshRenderer renderer, Material material)
    {
        var list = new List<Material>(renderer.Materials) { [0] = material };
        renderer.Materials = list;
    }
}
