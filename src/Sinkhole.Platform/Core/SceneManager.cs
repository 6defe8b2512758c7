using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Scenes built by code, registered by name and build index. A load requested during a frame happens at the
/// end of that frame: every root not kept across loads is destroyed, then the new scene is built. Creation hooks
/// of the new scene run after its build, in creation order; first-frame hooks at the start of the next frame.
/// </summary>
public static class SceneManager
{
    private static readonly List<SceneDefinition> Scenes = [];
    private static SceneDefinition? _pending;

    /// <summary>The scene shown now, or null before the first load.</summary>
    public static string? ActiveScene { get; private set; }

    public static int ActiveBuildIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built (its creation hooks have run).</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, int buildIndex, Action build)
    {
        Scenes.RemoveAll(s => s.Name == name || s.BuildIndex == buildIndex);
        Scenes.Add(new SceneDefinition(name, buildIndex, build));
    }

    public static bool IsRegistered(string name) => Find(name) is not null;

    /// <summary>Requests a load at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        MainThread.Ensure("LoadScene");
        Request(Find(name), name);
    }

    public static void LoadScene(int buildIndex)
    {
        MainThread.Ensure("LoadScene");
        Request(Find(buildIndex), $"#{buildIndex}");
    }

    /// <summary>Loads at once (start-up and tests, outside a frame).</summary>
    public static void LoadSceneNow(string name)
    {
        SceneDefinition? scene = Find(name) ?? throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        Load(scene);
    }

    /// <summary>Builds objects with creation hooks held back until <paramref name="build"/> returns, as a scene load does.</summary>
    public static void BuildDeferred(Action build)
    {
        EngineCore.Lifecycle.BeginDeferral();
        try
        {
            build();
        }
        finally
        {
            EngineCore.Lifecycle.EndDeferral();
        }
    }

    internal static void ApplyPendingLoad()
    {
        if (_pending is null)
            return;
        SceneDefinition scene = _pending;
        _pending = null;
        Load(scene);
    }

    internal static void Reset()
    {
        Scenes.Clear();
        _pending = null;
        ActiveScene = null;
        ActiveBuildIndex = -1;
        SceneLoaded = null;
    }

    private static void Request(SceneDefinition? scene, string label)
    {
        if (scene is null)
        {
            Log.Error($"scene {label} is not registered; load ignored");
            return;
        }
        _pending = scene;
    }

    private static void Load(SceneDefinition scene)
    {
        EngineCore.Graph.FlushDestroyed(EngineCore.Lifecycle);
        EngineCore.Graph.DestroySceneObjects(EngineCore.Lifecycle);
        ActiveScene = scene.Name;
        ActiveBuildIndex = scene.BuildIndex;
        BuildDeferred(scene.Build);
        Log.Debug($"scene '{scene.Name}' loaded");
        SceneLoaded?.Invoke(scene.Name);
    }

    private static SceneDefinition? Find(string name)
    {
        foreach (SceneDefinition s in Scenes)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    private static SceneDefinition? Find(int index)
    {
        foreach (SceneDefinition s in Scenes)
        {
            if (s.BuildIndex == index)
                return s;
        }
        return null;
    }

    private sealed record SceneDefinition(string Name, int BuildIndex, Action Build);
}
