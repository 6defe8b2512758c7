using Sinkhole.Platform.Core;

namespace Sinkhole.Stats;

/// <summary>Runs the statistics' frame step (<see cref="PlayStats.Tick"/>) from an object kept across scene loads.</summary>
public sealed class StatsPump : Behaviour
{
    private static StatsPump? _instance;

    static StatsPump() => ProcessState.Register(static () => _instance = null);

    /// <summary>At every scene load: the first one places the pump, later ones find it there.</summary>
    public static void Ensure()
    {
        if (_instance is not null && SceneObject.IsAlive(_instance.SceneObject))
            return;
        var obj = new SceneObject("PlayStats");
        _instance = obj.AddComponent<StatsPump>();
        Objects.KeepAcrossLoads(obj);
    }

    protected override void OnUpdate() => PlayStats.Tick();
}
