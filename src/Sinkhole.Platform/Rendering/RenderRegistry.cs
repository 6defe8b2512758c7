using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The active renderers (in no particular order), cameras (in the order they became active) and playing particle
/// bursts. Components add and remove
/// themselves on activation; a process reset forgets everything (the old scene graph is dropped without
/// deactivating its objects).
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<MeshRenderer> Renderers = [];
    public static readonly List<Camera> Cameras = [];
    public static readonly List<ParticleBurst> Bursts = [];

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
            r.RegistryIndex = -1;
        Renderers.Clear();
        Cameras.Clear();
        Bursts.Clear();
        Camera.ClearExplicitMain();
    }
}
