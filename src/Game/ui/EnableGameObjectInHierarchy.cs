using System.Collections;
using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>
/// Activates a follow-up object <see cref="Delay"/> seconds after this object is first shown, even
/// over a paused game (the real-time path), then removes itself, so it acts once per object life.
/// </summary>
public sealed class EnableGameObjectInHierarchy : Behaviour
{
    /// <summary>The object to activate; may be empty.</summary>
    public SceneObject? Next;

    /// <summary>Seconds before <see cref="Next"/> is activated.</summary>
    public float Delay = 1f;

    protected override void OnEnable() => StartSequence(ShowNextInRealTime());

    private IEnumerator ShowNextInRealTime()
    {
        Log.Write("Yes its working");
        yield return Wait.Realtime(Delay);
        Next?.SetActive(true);
        Destroy(this);
    }

    protected override void OnStart() => Schedule(nameof(EnableNext), Delay);

    /// <summary>The scaled-time path: activates <see cref="Next"/>, or removes this component when there is none.</summary>
    public void EnableNext()
    {
        if (Next is not null) Next.SetActive(true);
        else Destroy(this);
    }
}
