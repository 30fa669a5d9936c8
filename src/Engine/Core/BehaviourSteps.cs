/*
 * Finds by reflection which optional steps a type implements and keeps the flags in a process-wide
 * cache, so later lookups through For skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Convoy.Engine.Core;

/// <summary>Which per-frame steps a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourSteps
{
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> Cache = new();

    public bool Update, LateUpdate, PhysicsStep, Triggers, ImmediateGui, Start;

    public static BehaviourSteps For(Type type) => Cache.GetOrAdd(type, t => new BehaviourSteps
    {
        Update = Overrides(t, nameof(Behaviour.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Behaviour.OnLateUpdate)),
        PhysicsStep = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
        Triggers = Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerStay)) || Overrides(t, nameof(Behaviour.OnTriggerExit)),
        ImmediateGui = Overrides(t, nameof(Behaviour.OnImmediateGui)),
        Start = Overrides(t, nameof(Behaviour.OnStart)),
    });

    private static bool Overrides(Type type, string method)
    {
        // The lookup is by name alone, so a second overload of a step makes GetMethod throw
        // AmbiguousMatchException.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from a middle class counts too; a method hidden with new is its
        // own base definition and gives false.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
