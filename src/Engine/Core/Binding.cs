using System.Reflection;

namespace Convoy.Engine.Core;

/// <summary>One press handler from the scene data: a method of a component, with its fixed argument.</summary>
public sealed class Binding
{
    public Binding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }

    public void Invoke()
    {
        try { Method.Invoke(Target, Method.GetParameters().Length == 0 ? null : new[] { Argument }); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    public override string ToString() => $"{Target.GetType().Name}.{Method.Name}({Argument}) on '{Target.Owner.Path}'";
}

/// <summary>The handlers a button, toggle or slider calls, in order.</summary>
public sealed class EventList
{
    private readonly List<Binding> _bindings = new();
    private readonly List<Action> _listeners = new();

    public IReadOnlyList<Binding> Bindings => _bindings;

    public void Add(Binding binding) => _bindings.Add(binding);

    /// <summary>A handler added by code rather than by the scene.</summary>
    public void AddListener(Action action) => _listeners.Add(action);

    public void Clear()
    {
        _bindings.Clear();
        _listeners.Clear();
    }

    /// <summary>Calls every handler; a failing one is reported and the rest still run.</summary>
    public void Invoke(GameContext? context)
    {
        foreach (var b in _bindings.ToArray())
        {
            if (b.Target.IsDestroyed) continue;
            try { b.Invoke(); }
            catch (Exception e) when (context is not null) { context.ReportError(e, b.ToString()); }
        }
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) when (context is not null) { context.ReportError(e, "event listener"); }
        }
    }
}

/// <summary>Marks a private field that the scene data sets.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;
