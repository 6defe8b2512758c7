namespace Sinkhole.Platform.Core;

/// <summary>The root objects of the loaded scene and of the objects kept across loads.</summary>
internal sealed class SceneGraph
{
    private readonly List<SceneObject> _roots = [];
    private readonly HashSet<SceneObject> _rootSet = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<SceneObject> _destroyScratch = [];

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsInScene(SceneObject root) => _rootSet.Contains(root);

    public void AddRoot(SceneObject obj)
    {
        if (_rootSet.Add(obj))
            _roots.Add(obj);
    }

    public void RemoveRoot(SceneObject obj)
    {
        if (_rootSet.Remove(obj))
            _roots.Remove(obj);
    }

    /// <summary>Whether anything waits for the end of the frame to be removed.</summary>
    public bool HasPendingDestroy => _pendingDestroy.Count > 0;

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Removes everything queued for destruction (end of frame). Destroy hooks may queue more.</summary>
    public void FlushDestroyed(Lifecycle lifecycle)
    {
        for (int round = 0; round < 16 && _pendingDestroy.Count > 0; round++)
        {
            _destroyScratch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (SceneObject obj in _destroyScratch)
                DestroyNow(obj);
            _destroyScratch.Clear();
            lifecycle.MarkSweep();
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        Transform? parent = obj.Transform.Parent;
        if (parent is null)
            RemoveRoot(obj);
        else
            parent.RemoveChildForDestroy(obj.Transform);
        obj.DestroyTree();
    }

    /// <summary>Destroys every root not kept across loads (scene change).</summary>
    public void DestroySceneObjects(Lifecycle lifecycle)
    {
        var doomed = new List<SceneObject>();
        foreach (SceneObject root in _roots)
        {
            if (!root.KeepAcrossLoads)
                doomed.Add(root);
        }
        foreach (SceneObject root in doomed)
            DestroyNow(root);
        lifecycle.MarkSweep();
    }
}
