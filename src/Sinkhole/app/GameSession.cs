using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Scenes;

namespace Sinkhole.App;

/// <summary>What the app adds to every loaded scene: the event report, the run counter and play-on after a run.</summary>
public sealed class GameSession(GameOptions options)
{
    private readonly EventSink? _sink = options.Events ? new EventSink(Console.Out) : null;
    private int _runsEnded;

    public int RunsEnded => _runsEnded;

    public bool ShouldStop => options.Runs is int runs && _runsEnded >= runs;

    public void OnSceneLoaded(string scene)
    {
        _sink?.Write("sceneLoaded", scene: scene);
        if (scene != SceneNames.Game)
            return;
        var obj = new SceneObject("Session");
        obj.AddComponent<RunObserver>(o =>
        {
            o.sink = _sink;
            o.runEnded = () => _runsEnded++;
        });
        obj.AddComponent<RunEndReloader>();
    }
}
