using Convoy.Engine.Core;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

/// <summary>Writes each trigger callback it gets as "label:phase:other object's tag" into a shared list.</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Lines = new();
    public string Label = "log";
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines.Add($"{Label}:enter:{other.Owner.Tag}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{Label}:stay:{other.Owner.Tag}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Label}:exit:{other.Owner.Tag}");
}
