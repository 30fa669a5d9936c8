using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;

namespace Convoy.Game.Cargo;

/// <summary>A trigger that shows a logo for 1.5 real seconds when the truck passes, then hides a set of objects; every entry does it again.</summary>
public sealed class OnPlayerCollisionDisableObjects : Behaviour
{
    /// <summary>Objects hidden 1.5 s after each entry, in order.</summary>
    public SceneObject[] ObjectToDisable = Array.Empty<SceneObject>();
    /// <summary>The logo shown on entry.</summary>
    public SceneObject? Parking_Logo;

    /// <summary>Real seconds the logo shows (a pause does not hold it).</summary>
    public const float LogoSeconds = 1.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        Parking_Logo?.SetActive(true);
        StartSequence(Loading());
    }

    private IEnumerator Loading()
    {
        yield return Wait.Realtime(LogoSeconds);
        Parking_Logo?.SetActive(false);
        foreach (var obj in ObjectToDisable) obj?.SetActive(false);
        Log.Write("ObjectToDisable");
    }
}
