namespace Sinkhole.Platform.Core;

/// <summary>Copies, destruction and load survival of scene objects. Main thread only.</summary>
public static class Objects
{
    /// <summary>
    /// Copies a template under <paramref name="parent"/> (or at the scene root). If the copy ends up active,
    /// its behaviours' creation hooks run inside this call.
    /// </summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => Instantiate(template.Root, parent);

    /// <summary>Copies any object tree, as <see cref="Instantiate(Template, Transform?)"/> does.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        MainThread.Ensure("Instantiate");
        SceneObject copy = TemplateCloner.Clone(original);
        if (parent is null)
            EngineCore.Graph.AddRoot(copy);
        else
            parent.AddChildForClone(copy.Transform);
        copy.AttachAfterReparent();
        copy.RefreshActiveInHierarchy();
        return copy;
    }

    /// <summary>Copies a template and returns the component of type T on the copy's root.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null) where T : class =>
        Instantiate(template, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        MainThread.Ensure("Destroy");
        if (obj is null || obj.IsDestroyed || obj.IsTemplatePart)
            return;
        EngineCore.Graph.QueueDestroy(obj);
    }

    /// <summary>Removes the object at once (tools and tests; game code uses <see cref="Destroy"/>).</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        MainThread.Ensure("DestroyImmediate");
        EngineCore.Graph.DestroyNow(obj);
        EngineCore.Lifecycle.MarkSweep();
    }

    /// <summary>Marks a root object (a child's root is used) to survive scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        root.KeepAcrossLoads = true;
    }

    /// <summary>The first live component of type T in the scene, in hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in EngineCore.Graph.Roots)
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (SceneObject root in EngineCore.Graph.Roots)
            root.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The root objects of the scene, including those kept across loads.</summary>
    public static IReadOnlyList<SceneObject> Roots => EngineCore.Graph.Roots;
}
