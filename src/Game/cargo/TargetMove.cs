using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Cargo;

/// <summary>The walk of soldiers and flying coins: face the target, then step towards it without overshooting.</summary>
internal static class TargetMove
{
    private const float ArrivalSlack = 1e-4f;

    /// <summary>Turns <paramref name="mover"/> to face <paramref name="target"/> and moves it by <paramref name="step"/> (landing exactly on it when close enough).</summary>
    public static void Step(Transform mover, Vector3 target, float step)
    {
        var position = mover.Position;
        // A paused game (step 0) still turns the object to its target.
        mover.LookAt(target);
        var distance = Vector3.Distance(position, target);
        // A last step short of the target by float rounding still lands on it, so a walk of
        // 7 m at 0.07 m a frame ends on the 100th frame rather than leaving a micrometre for the 101st.
        var reach = step > 0f ? step + ArrivalSlack : step;
        if (distance == 0f || (step >= 0f && distance <= reach)) mover.Position = target;
        else mover.Position = position + (target - position) / distance * step;
    }
}
