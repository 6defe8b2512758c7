namespace Sinkhole.Platform.Core;

/// <summary>
/// A node of the scene graph: a name, a layer (0..31), an active flag, a <see cref="Transform"/> and components.
/// A new object is a root of the current scene unless it is given a parent. Objects inside a
/// <see cref="Template"/> never become active. Destroyed objects read as gone (<see cref="IsAlive"/>).
/// All members are main-thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>Creates an active object at the root of the current scene.</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    /// <summary>Creates an active object under <paramref name="parent"/> (or at the scene root).</summary>
    public SceneObject(string name, Transform? parent)
    {
        if (parent is null || !parent.SceneObject.IsTemplatePart)
            MainThread.Ensure("creating a scene object");
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            EngineCore.Graph.AddRoot(this);
        }
        else
        {
            parent.AddChildForClone(Transform);
            IsTemplatePart = parent.SceneObject.IsTemplatePart;
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Used by cloning: an inert object not yet in any scene.</summary>
    private SceneObject(string name, bool templatePart)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplatePart = templatePart;
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Collision and drawing layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            foreach (Component c in _components)
                c.OnLayerChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been removed at the end of a frame (or its scene unloaded).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between a Destroy call and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroyed, or it or one of its parents waits for the end of the frame to be removed.</summary>
    internal bool IsGoing
    {
        get
        {
            if (IsDestroyed)
                return true;
            if (!EngineCore.Graph.HasPendingDestroy)
                return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.IsDestroyPending)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Part of a template's tree: kept out of the scene, never active.</summary>
    public bool IsTemplatePart { get; private set; }

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>Whether the reference is set and the object not destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public void SetActive(bool active)
    {
        MainThread.Ensure("SetActive");
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component. On an active object a behaviour's creation hook runs inside this call
    /// (or, while a scene is being built, once the build is done).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="configure"/> set its fields before its creation hook.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        return AddComponent(component);
    }

    private T AddComponent<T>(T component) where T : Component
    {
        MainThread.Ensure("AddComponent");
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy)
            component.ActivationChanged(true);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>First component of type T on this object or its descendants, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplatePart)
        {
            T? own = GetComponent<T>();
            if (own is not null)
                return own;
        }
        foreach (Transform child in Transform.Children)
        {
            T? c = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Every component of type T on this object and its descendants in hierarchy order (parent before
    /// children, siblings in order), appended to <paramref name="results"/>. Inactive objects are skipped
    /// unless <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplatePart)
            return;
        foreach (Component c in _components)
        {
            if (c is T match)
                results.Add(match);
        }
        foreach (Transform child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Finds a descendant by a '/'-separated path of names ("Platform/Stage").</summary>
    public SceneObject? Find(string path)
    {
        Transform? t = Transform;
        foreach (string part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null)
                return null;
        }
        return t.SceneObject;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool active = _activeSelf && !IsTemplatePart && !IsDestroyed
                      && (parent is null ? EngineCore.Graph.IsInScene(this) : parent.SceneObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
            return;
        ActiveInHierarchy = active;
        // Snapshot: a creation hook may add components or children.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            if (ActiveInHierarchy != active)
                return;
            _components[i].ActivationChanged(active);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }

    internal void DetachForReparent()
    {
        if (Transform.Parent is null)
            EngineCore.Graph.RemoveRoot(this);
    }

    internal void AttachAfterReparent()
    {
        if (Transform.Parent is null)
            EngineCore.Graph.AddRoot(this);
        else
            IsTemplatePart = Transform.Parent.SceneObject.IsTemplatePart;
    }

    /// <summary>Turns a freshly built tree into template parts (never active).</summary>
    internal void MarkTemplatePart()
    {
        IsTemplatePart = true;
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            foreach (Component c in _components)
                c.ActivationChanged(false);
        }
        foreach (Transform child in Transform.Children)
            child.SceneObject.MarkTemplatePart();
    }

    /// <summary>Tears the tree down: deactivation, destroy hooks, then the destroyed mark. Children first unlinked by the caller.</summary>
    internal void DestroyTree()
    {
        if (IsDestroyed)
            return;
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            foreach (Component c in _components)
                c.ActivationChanged(false);
        }
        foreach (Component c in _components)
            c.Destroyed();
        IsDestroyed = true;
        foreach (Transform child in Transform.Children)
            child.SceneObject.DestroyTree();
    }

    internal static SceneObject CreateInert(string name, bool templatePart) => new(name, templatePart);

    internal static SceneObject CreateDetachedClone(SceneObject source, bool templatePart)
    {
        var copy = new SceneObject(source.Name, templatePart)
        {
            _layer = source._layer,
            _activeSelf = source._activeSelf,
        };
        copy.Transform.CopyLocalFrom(source.Transform);
        return copy;
    }

    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }
}
