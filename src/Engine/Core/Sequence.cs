using System.Collections;

namespace Convoy.Engine.Core;

/// <summary>A running timed sequence; a handle to stop it or to wait for it from another sequence.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine, string? name, string startedAs)
    {
        Owner = owner;
        Name = name;
        StartedAs = startedAs;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>The method name it was started by (<c>StartSequence("TimeLeft")</c>); null when started from an IEnumerator.</summary>
    public string? Name { get; }

    /// <summary>How it was started, as written (<c>"TimeLeft"</c>, <c>"LevelFailAd()"</c>), for messages.</summary>
    public string StartedAs { get; }
    public bool IsDone { get; internal set; }

    internal Wait.Kind Waiting;
    internal double ResumeAt;      // scaled or real time, by Waiting
    internal int ResumeFrame;      // never before this frame
    internal Sequence? WaitingFor;
}
