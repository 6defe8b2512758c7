using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.App;

/// <summary>What the app adds to every loaded scene: the event report and the run counter. Play goes on from one
/// run to the next through the screens' buttons.</summary>
public sealed class GameSession(GameOptions options)
{
    private int _runsEnded;

    /// <summary>Installs the JSON event lines on standard output when asked for.</summary>
    public void InstallEventSink()
    {
        if (options.Events)
            EventStream.Sink = new EventSink(Console.Out);
    }

    public int RunsEnded => _runsEnded;

    public bool ShouldStop => options.Runs is int runs && _runsEnded >= runs;

    public void OnSceneLoaded(string scene)
    {
        EventStream.Emit(EventNames.SceneLoaded, ("scene", scene));
        Stats.StatsPump.Ensure();
        // A person at a window is asked; a run that a script, a recording or the built-in player drives is not.
        if (!options.Headless && options.ScriptPath is null && options.RecordPath is null && !options.Autoplay)
            Stats.ConsentPrompt.ShowOnce();
        if (scene != SceneNames.Game)
            return;
        var obj = new SceneObject("Session");
        obj.AddComponent<RunObserver>(o =>
        {
            o.runEnded = () => _runsEnded++;
        });
    }
}
