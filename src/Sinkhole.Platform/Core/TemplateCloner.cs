/*
 * Copies a tree of scene objects in passes that share two maps, from each source object and
 * component to its copy. CopyTree first builds the whole new tree and fills both maps; only then
 * does RemapFields walk the component fields, using Remap to swap references through those maps.
 * Components are attached to their new objects last. The result is in no scene and inactive, so
 * the caller has to place it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; references that point into the
/// copied tree are redirected into the copy, arrays and lists are copied, event subscriptions are dropped.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        SceneObject root = CopyTree(source, objects, components);
        // Needs the finished maps, because a field may point to an object anywhere in the tree,
        // such as a parent's component that refers to a grandchild.
        foreach ((Component original, Component copy) in components)
            RemapFields(original, copy, objects, components);
        foreach (Component copy in components.Values)
            copy.ResetCloneState();
        foreach ((SceneObject original, SceneObject copy) in objects)
        {
            // Following the original's component order keeps GetComponent returning the same first
            // match on the copy. Attaching this way calls no ActivationChanged.
            foreach (Component c in original.Components)
                copy.AddClonedComponent(components[c]);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        // Passing false lets a copy of a template become active later, since template parts never
        // do.
        SceneObject copy = SceneObject.CreateDetachedClone(source, templatePart: false);
        objects[source] = copy;
        foreach (Component c in source.Components)
            components[c] = c.CloneShallow();
        foreach (Transform child in source.Transform.Children)
            copy.Transform.AddChildForClone(CopyTree(child.SceneObject, objects, components).Transform);
        return copy;
    }

    private static void RemapFields(Component original, Component copy,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (FieldInfo field in FieldsOf(original.GetType()))
        {
            object? value = field.GetValue(original);
            if (value is null)
                continue;
            // Covers every delegate field, not just events; a kept one would still call the
            // handlers set up for the original.
            if (value is Delegate)
            {
                field.SetValue(copy, null);
                continue;
            }
            object? mapped = Remap(value, objects, components);
            // An unchanged value is already in the shallow copy. Plain value types end here too,
            // as Remap hands back the same box.
            if (!ReferenceEquals(mapped, value))
                field.SetValue(copy, mapped);
        }
    }

    /// <summary>
    /// A reference that leads outside the copied tree is returned as it is. With A inside the tree
    /// and X outside, a list [A, X] becomes a new list [copy of A, X].
    /// </summary>
    private static object? Remap(object value, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case SceneObject o:
                return objects.TryGetValue(o, out SceneObject? mo) ? mo : o;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out SceneObject? mt) ? mt.Transform : t;
            case Component c:
                return components.TryGetValue(c, out Component? mc) ? mc : c;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!IsReferenceElement(array.GetType().GetElementType()))
                    return copy;
                for (int i = 0; i < copy.Length; i++)
                {
                    object? element = copy.GetValue(i);
                    if (element is not null)
                        copy.SetValue(Remap(element, objects, components), i);
                }
                return copy;
            }
            // Only List<> itself matches; other collections, such as a dictionary, reach the
            // default case and stay shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = IsReferenceElement(value.GetType().GetGenericArguments()[0]);
                foreach (object? element in list)
                    copy.Add(remap && element is not null ? Remap(element, objects, components) : element);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Object elements count because they may hold any of these types at run time.
    /// </summary>
    private static bool IsReferenceElement(Type? type) =>
        type is not null && (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
                             || type == typeof(Transform) || type == typeof(object));

    /// <summary>Instance fields declared below the engine's own base classes, whose state is reset separately.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs level by level because GetFields on a derived type leaves out the private fields
        // of its bases.
        for (Type? k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly value fields keep what the shallow copy gave them. Readonly reference
                // fields stay in, so that a readonly list is still replaced by its own copy.
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                    fields.Add(f);
            }
        }
        return [.. fields];
    });
}
