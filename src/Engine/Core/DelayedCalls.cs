/*
 * Queues calls against the game clock: Schedule resolves the method and adds an entry, Cancel only
 * marks entries, and RunDue invokes those whose time has come. Due entries are copied to a second
 * list first, so a called method can schedule more without disturbing the loop.
 */
using System.Reflection;

namespace Convoy.Engine.Core;

/// <summary>Calls of a behaviour's own methods by name after a delay in scaled seconds (step 5, after sequences).</summary>
public sealed class DelayedCalls
{
    private readonly GameContext _context;
    private readonly List<Call> _pending = new();
    private readonly List<Call> _due = new();
    /// <summary>
    /// List.Sort is not stable, so equal due times need this rising number to keep their order.
    /// </summary>
    private long _made;

    private sealed class Call
    {
        public required Behaviour Owner;
        public required MethodInfo Method;
        public required string Name;
        public double DueAt;
        public long Order;
        public bool Cancelled;
    }

    internal DelayedCalls(GameContext context) { _context = context; }

    public int PendingCount => _pending.Count;

    internal void Schedule(Behaviour owner, string name, float seconds)
    {
        // Looked up first, so an unknown name throws at once, even for a destroyed owner.
        var method = MethodsByName.FindParameterless(owner.GetType(), name)
            ?? throw new MissingMethodException($"{owner.GetType().Name} on '{owner.Owner.Name}' has no method {name}() to schedule");
        if (owner.IsDestroyed) return;
        _pending.Add(new Call { Owner = owner, Method = method, Name = name, DueAt = _context.Time.TimeSinceStart + Math.Max(0, seconds), Order = _made++ });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        // A null name matches every call of the owner.
        foreach (var c in _pending)
            if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string name) => _pending.Exists(c => c.Owner == owner && c.Name == name && !c.Cancelled);

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        // The margin absorbs rounding: a call due at 0.3 runs when the clock reads 0.29999995.
        var now = _context.Time.TimeSinceStart + 1e-7;
        _due.Clear();
        foreach (var c in _pending)
            if (!c.Cancelled && c.DueAt <= now) _due.Add(c);
        if (_due.Count == 0) return;
        // Calls due at once run in the order they fall due, then in the order they were made.
        _due.Sort((a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var c in _due)
        {
            // Set before the call, so IsPending is already false inside it, and a method that
            // schedules itself again adds a fresh entry for a later pass.
            c.Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e)
            {
                _context.ReportError(e.InnerException ?? e, $"delayed call {c.Name} of {c.Owner.GetType().Name} on '{c.Owner.Owner.Path}'");
            }
        }
        _pending.RemoveAll(c => c.Cancelled);
    }

    internal void Clear() => _pending.Clear();
}
