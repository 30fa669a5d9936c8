using System.Collections;
using System.Runtime.CompilerServices;
using Convoy.Engine.Physics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Core;

/// <summary>
/// A component with an enable switch and the per-frame steps. In the order the engine calls them:
///   OnCreate (once) → OnEnable (each time it becomes enabled on an active object)
///   → OnStart (once, before its first frame; step 4 of the frame)
///   → every frame: OnPhysicsStep and trigger callbacks (0..8 times, step 3), OnUpdate (step 5),
///     OnLateUpdate (step 6), OnImmediateGui (step 7)
///   → OnDisable (each time it stops being enabled and active) → OnDestroy (once).
/// Only steps a type overrides are called, so an empty behaviour costs nothing per frame.
/// Timed sequences end when the behaviour is destroyed or its object is deactivated, but keep
/// running while only <see cref="Enabled"/> is off. Delayed calls end when it is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started { get; set; }
    internal bool Running { get; set; }   // registered for the per-frame steps
    internal BehaviourSteps StepMask { get; }

    protected Behaviour()
    {
        StepMask = BehaviourSteps.For(GetType());
        // A type that starts or schedules one of its methods by a name it does not have fails here,
        // when a scene first creates it, not when play reaches the call.
        ByNameCallCheck.Require(GetType());
    }

    /// <summary>The component's own switch.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || Owner.Scene is not { IsLive: true } || !Owner.ActiveInHierarchy || !Created) return;
            if (value) Context.Lifecycle.EnableBehaviour(this);
            else Context.Lifecycle.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnImmediateGui(ImmediateGui gui) { }
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }

    /// <summary>Starts a timed sequence; its steps up to the first wait run inside this call.</summary>
    /// <param name="startedAs">How the call was written (filled in by the compiler), for messages about the sequence.</param>
    public Sequence StartSequence(IEnumerator routine, [CallerArgumentExpression(nameof(routine))] string? startedAs = null) =>
        Context.Sequences.Start(this, routine, name: null, startedAs ?? routine.GetType().Name);

    /// <summary>
    /// Starts a timed sequence by the name of a method of this behaviour returning IEnumerator
    /// (write it with <c>nameof</c>). Only a sequence started by name can be stopped by name.
    /// </summary>
    public Sequence StartSequence(string methodName) =>
        Context.Sequences.Start(this, MethodsByName.InvokeRoutine(this, methodName), methodName, methodName);

    public void StopSequence(Sequence sequence) => Context.Sequences.Stop(sequence);

    /// <summary>Stops this behaviour's sequences that were started by this name.</summary>
    public void StopSequence(string methodName) => Context.Sequences.StopByName(this, methodName);

    public void StopAllSequences() => Context.Sequences.StopAll(this);

    /// <summary>Calls one of this behaviour's methods by name after <paramref name="seconds"/> of scaled time.</summary>
    public void Schedule(string methodName, float seconds) => Context.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Cancels pending delayed calls of this behaviour (all, or those of one method).</summary>
    public void CancelSchedule(string? methodName = null) => Context.DelayedCalls.Cancel(this, methodName);

    public bool IsScheduled(string methodName) => Context.DelayedCalls.IsPending(this, methodName);
}
