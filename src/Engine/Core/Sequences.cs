using System.Collections;

namespace Convoy.Engine.Core;

/// <summary>
/// Runs timed sequences. A sequence runs its steps up to the first wait inside the call that starts
/// it; a frame or seconds wait resumes in step 5 of a later frame, an end-of-frame wait in step 8
/// of the same frame. Yielding another IEnumerator runs it to completion first; yielding a Sequence
/// waits for it to end. Yielding anything else is an error: the sequence ends and the game's error
/// report names it.
/// </summary>
public sealed class Sequences
{
    private readonly GameContext _context;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _endOfFrame = new();

    internal Sequences(GameContext context) { _context = context; }

    public int RunningCount => _running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine, string? name, string startedAs)
    {
        var sequence = new Sequence(owner, routine, name, startedAs);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            // Like a sequence started on an object that is switched off: it never runs.
            sequence.IsDone = true;
            return sequence;
        }
        _running.Add(sequence);
        Step(sequence);
        return sequence;
    }

    internal void Stop(Sequence sequence) => sequence.IsDone = true;

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var s in _running)
            if (s.Owner == owner && s.Name == name) s.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.IsDone = true;
    }

    /// <summary>Ends every sequence of every behaviour on this object (deactivation, destruction).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.Owner == obj) s.IsDone = true;
    }

    /// <summary>Step 5: resume sequences whose frame or timed wait is over.</summary>
    internal void ResumeDue()
    {
        var time = _context.Time;
        var frame = time.FrameCount;
        // Sequences started during this pass are appended and wait for a later frame anyway.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsDone) continue;
            var due = s.Waiting switch
            {
                Wait.Kind.Frame => frame >= s.ResumeFrame,
                Wait.Kind.Seconds => frame >= s.ResumeFrame && time.TimeSinceStart + 1e-7 >= s.ResumeAt,
                Wait.Kind.Realtime => frame >= s.ResumeFrame && time.RealtimeSinceStart + 1e-7 >= s.ResumeAt,
                _ => false,
            };
            if (s.WaitingFor is { } other) due = other.IsDone && frame >= s.ResumeFrame;
            if (due) Step(s);
        }
        _running.RemoveAll(s => s.IsDone);
    }

    /// <summary>Step 8: resume sequences waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        _endOfFrame.Clear();
        foreach (var s in _running)
            if (!s.IsDone && s.Waiting == Wait.Kind.EndOfFrame && s.WaitingFor is null) _endOfFrame.Add(s);
        foreach (var s in _endOfFrame)
            if (!s.IsDone) Step(s);
        _running.RemoveAll(s => s.IsDone);
    }

    internal void Clear()
    {
        foreach (var s in _running) s.IsDone = true;
        _running.Clear();
    }

    private void Step(Sequence s)
    {
        s.WaitingFor = null;
        while (!s.IsDone)
        {
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing sequence ends; the game goes on.
                s.IsDone = true;
                _context.ReportError(e, Where(s));
                return;
            }
            if (s.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Park(s, Wait.Frame);
                    return;
                case Wait w:
                    Park(s, w);
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case Sequence other:
                    s.WaitingFor = other;
                    s.Waiting = Wait.Kind.Frame;
                    s.ResumeFrame = _context.Time.FrameCount + 1;
                    return;
                case var other:
                    // Most likely "yield return 2f;" meant as two seconds: waiting one frame instead
                    // would hide the mistake, so the sequence ends with an error that names it.
                    s.IsDone = true;
                    _context.ReportError(new InvalidOperationException(NotAWait(other)), Where(s));
                    return;
            }
        }
    }

    private static string Where(Sequence s) => $"timed sequence {s.StartedAs} of {s.Owner.GetType().Name} on '{s.Owner.Owner.Path}'";

    private static string NotAWait(object value)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var hint = value is float or double or int ? string.Create(c, $" (for a pause of {value} seconds, yield return Wait.Seconds({value}))") : "";
        return string.Create(c, $"it yielded {value} ({value.GetType().Name}), which is not a wait: yield Wait.Frame, Wait.EndOfFrame, Wait.Seconds(s), Wait.Realtime(s), a Sequence, an IEnumerator or null{hint}");
    }

    private void Park(Sequence s, Wait w)
    {
        var time = _context.Time;
        s.Waiting = w.WaitKind;
        s.ResumeFrame = time.FrameCount + 1;
        s.ResumeAt = w.WaitKind switch
        {
            Wait.Kind.Seconds => time.TimeSinceStart + w.Duration,
            Wait.Kind.Realtime => time.RealtimeSinceStart + w.Duration,
            _ => 0,
        };
    }
}
