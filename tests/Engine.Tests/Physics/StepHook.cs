using Convoy.Engine.Core;

namespace Convoy.Engine.Tests.Physics;

/// <summary>Runs test code in an object's physics step or per-frame step, as game code would.</summary>
public sealed class StepHook : Behaviour
{
    public Action? PhysicsStep;
    public Action? Update;

    protected internal override void OnPhysicsStep() => PhysicsStep?.Invoke();

    protected internal override void OnUpdate() => Update?.Invoke();
}
