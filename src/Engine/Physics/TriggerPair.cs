using Convoy.Engine.Core;

namespace Convoy.Engine.Physics;

/// <summary>
/// One overlap of a trigger with another collider in a step. The objects owning the two rigid
/// bodies are kept as they were when the overlap was found, so callbacks reach them even if a
/// callback earlier in the same step changed the hierarchy.
/// </summary>
internal readonly record struct TriggerPair(ColliderSlot Trigger, ColliderSlot Other, long Key, SceneObject? TriggerBody, SceneObject? OtherBody)
{
    /// <summary>Same value whichever of the two is the trigger.</summary>
    public static long KeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
