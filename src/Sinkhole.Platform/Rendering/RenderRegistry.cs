using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The active renderers (in no particular order), cameras (in the order they became active) and playing particle
/// bursts. Components add and remove
/// themselves on activation; a process reset forgets everything (the old scene graph is dropped without
/// deactivating its objects).
/// <para>
/// What changed since the drawing side last looked: the renderers that moved, were added or removed or had a
/// setting changed (<see cref="Changed"/>, each once), and a count that goes up whenever something every renderer
/// depends on changed (a material, a process reset), after which everything is placed again.
/// </para>
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<MeshRenderer> Renderers = [];
    public static readonly List<Camera> Cameras = [];
    public static readonly List<ParticleBurst> Bursts = [];

    /// <summary>Renderers to place again (each at most once until taken).</summary>
    public static readonly List<MeshRenderer> Changed = [];

    /// <summary>Goes up when every renderer must be placed again.</summary>
    public static int Epoch { get; private set; }

    /// <summary>The drawing side that took the changes last; another one places everything afresh.</summary>
    public static object? Collector { get; set; }

    /// <summary>
    /// Main thread. Queues a renderer to be placed again. With nothing drawing (headless, or before the window's
    /// first frame) nothing is queued: the queue would keep every renderer of every unloaded scene, and the first
    /// drawing side places everything afresh anyway.
    /// </summary>
    public static void MarkChanged(MeshRenderer renderer)
    {
        if (renderer.Queued || Collector is null)
            return;
        renderer.Queued = true;
        Changed.Add(renderer);
    }

    /// <summary>The drawing side goes away: nothing takes the queue any more, so it is emptied and left empty.</summary>
    public static void ReleaseCollector(object collector)
    {
        if (Collector != collector)
            return;
        Collector = null;
        foreach (MeshRenderer r in Changed)
            r.Queued = false;
        Changed.Clear();
    }

    /// <summary>Everything is placed again at the next collection (a material changed).</summary>
    public static void MarkAll() => Epoch++;

    static RenderRegistry() => ProcessState.EngineReset += Reset;

    /// <summary>Adds to a list whose items remember their index, so removal is a swap with the last one.</summary>
    public static void AddRenderer(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = Renderers.Count;
        Renderers.Add(renderer);
    }

    public static void RemoveRenderer(MeshRenderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0)
            return;
        int last = Renderers.Count - 1;
        MeshRenderer moved = Renderers[last];
        Renderers[index] = moved;
        moved.RegistryIndex = index;
        Renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    private static void Reset()
    {
        foreach (MeshRenderer r in Renderers)
        {
            r.RegistryIndex = -1;
            r.Slot = null;
        }
        foreach (MeshRenderer r in Changed)
        {
            r.Queued = false;
            r.Slot = null;
        }
        Changed.Clear();
        Epoch++;
        Collector = null;
        Renderers.Clear();
        Cameras.Clear();
        Bursts.Clear();
        Camera.ClearExplicitMain();
    }
}
