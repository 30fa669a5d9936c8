/*
 * Looks up parameterless instance methods through reflection, remembers the result per type and
 * name, and calls them for their effect or for the enumerator they return; both ways of calling
 * turn a failed lookup into a MissingMethodException.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Convoy.Engine.Core;

/// <summary>Finds a component's methods by name (for delayed calls, sequences started by name and button bindings).</summary>
public static class MethodsByName
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A miss is stored as null, so repeating a wrong name skips the reflection walk.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>A parameterless method of the type or a base type, public or not.</summary>
    public static MethodInfo? FindParameterless(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        // Goes up one type at a time because reflection on a derived type omits its base types'
        // private methods; the most derived match wins.
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, Any | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });

    public static void Invoke(object target, string name)
    {
        var m = FindParameterless(target.GetType(), name)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no method {name}()");
        try { m.Invoke(target, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the method's own exception with its stack trace kept, so callers see its
            // real type instead of reflection's wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    public static IEnumerator InvokeRoutine(object target, string name)
    {
        var m = FindParameterless(target.GetType(), name);
        // The return type is checked before the call, so an ordinary method of that name is
        // rejected without running.
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new MissingMethodException($"{target.GetType().Name} has no timed sequence {name}()");
        return (IEnumerator)m.Invoke(target, null)!;
    }
}
