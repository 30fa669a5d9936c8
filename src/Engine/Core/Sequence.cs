using System.Collections;

namespace Convoy.Engine.Core;

/// <summary>A running timed sequence; a handle to stop it or to wait for it from another sequence.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }

    internal Wait.Kind Waiting;
    internal double ResumeAt;      // scaled or real time, by Waiting
    internal int ResumeFrame;      // never before this frame
    internal Sequence? WaitingFor;
}
