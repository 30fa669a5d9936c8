/*
 * Duplicates an object tree in two passes. CopyTree first creates the objects and components and
 * records each original with its counterpart in two maps; Copy then fills the component fields,
 * passing each value through Remap. The passes can't be merged, because a field may point to an
 * object or component that is created later in the walk.
 */
using System.Collections;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>
/// Copies an object tree with its components' fields. References that point inside the original
/// tree point to the matching object or component of the copy; all others are kept as they are.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(original, null, objects, components);
        foreach (var (from, to) in components)
            foreach (var field in FieldMember.AllInstanceFields(from.GetType()))
                field.SetValue(to, Remap(field.GetValue(from), objects, components));
        return copy;
    }

    /// <summary>
    /// The top call passes no parent, so the copy's root is left unparented but keeps the
    /// original's local pose.
    /// </summary>
    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent is not null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        objects[source] = copy;
        foreach (var c in source.Components)
        {
            // Destroyed components and children are left out of the maps too, so a field that
            // refers to one keeps pointing at the original.
            if (c.IsDestroyed) continue;
            // Each component type needs a public parameterless constructor, or this throws.
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponent(clone);
            if (c is Behaviour b) ((Behaviour)clone).Enabled = b.Enabled;
            components[c] = clone;
        }
        foreach (var child in source.Transform.Children)
            if (!child.Owner.IsDestroyed) CopyTree(child.Owner, copy, objects, components);
        return copy;
    }

    /// <summary>
    /// The order of cases matters: arrays also implement IList, so they are tested before the
    /// lists. Null matches no type pattern and falls through to the default.
    /// </summary>
    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case SceneObject o: return objects.GetValueOrDefault(o, o);
            // Transforms have no map of their own; the match is found through the owning object.
            case Transform t: return objects.TryGetValue(t.Owner, out var to) ? to.Transform : t;
            case Component c: return components.GetValueOrDefault(c, c);
            case EventList events:
                // A new list is built so that the copy's bindings call the copy's components. An
                // argument is remapped as well if it refers into the tree.
                var bindings = new EventList();
                foreach (var b in events.Bindings)
                    bindings.Add(new Binding((Component)Remap(b.Target, objects, components)!, b.Method, Remap(b.Argument, objects, components)));
                return bindings;
            // An array of plain values such as int[] fails this test, and the list cases too
            // because array types aren't generic, so it reaches the default and is shared.
            case Array array when array.GetType().GetElementType() is { } element && NeedsRemap(element):
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), objects, components), i);
                return copy;
            case IList list when list.GetType().IsGenericType && NeedsRemap(list.GetType().GetGenericArguments()[0]):
                var newList = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, objects, components));
                return newList;
            case IList plain when plain.GetType().IsGenericType:
                // Lists of plain values are copied so the two objects don't share one list.
                var fresh = (IList)Activator.CreateInstance(plain.GetType())!;
                foreach (var item in plain) fresh.Add(item);
                return fresh;
            // Other reference objects are shared with the original, and references held inside
            // them are not followed.
            default: return value;
        }
    }

    /// <summary>
    /// Judges by the declared element type, not the items: a List&lt;object&gt; holding a
    /// SceneObject is copied without remapping it.
    /// </summary>
    private static bool NeedsRemap(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
}
