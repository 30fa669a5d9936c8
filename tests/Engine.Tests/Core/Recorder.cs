/*
 * Turns each lifecycle call into a "label.step" string in a list, so that tests can compare the
 * order of calls as plain text. Tests either point several recorders at one list or read a
 * recorder's own. The public method and the sequences are started by tests, mostly by name, and
 * mark the points before and after each wait.
 */
using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Core;

/// <summary>A behaviour that writes every step it gets into a shared list.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Steps = new();
    public string Label = "r";

    /// <summary>
    /// The label is read at the time of the call, so it must be set before the first step a test
    /// wants to recognise.
    /// </summary>
    private void Add(string step) => Steps.Add($"{Label}.{step}");

    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() => Add("update");
    protected internal override void OnLateUpdate() => Add("late");
    protected internal override void OnPhysicsStep() => Add("physics");
    protected internal override void OnDestroy() => Add("destroy");
    protected internal override void OnTriggerEnter(Collider other) => Add("trigger-enter");

    public void Ping() => Add("ping");

    public IEnumerator WaitSeconds()
    {
        Add("seq-begin");
        yield return Wait.Seconds(1);
        Add("seq-scaled");
    }

    public IEnumerator WaitRealtime()
    {
        Add("real-begin");
        yield return Wait.Realtime(1);
        Add("real-done");
    }

    /// <summary>
    /// Records both sides of two different waits, which lets a test place each resume point between
    /// the update and late entries of one frame.
    /// </summary>
    public IEnumerator FrameThenEnd()
    {
        Add("fe-begin");
        yield return Wait.Frame;
        Add("fe-frame");
        yield return Wait.EndOfFrame;
        Add("fe-end");
    }
}
