using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Game.Flow;

/// <summary>
/// Loads the real game scene headless with stage texts from a temporary folder and a run given by a level order,
/// and records the game controller's events in the order they are raised.
/// </summary>
internal sealed class GameSceneHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "sinkhole-flow-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = TextResources.Root;

    public List<string> Events { get; } = [];

    /// <summary>The clip of every <c>sound</c> event, in order.</summary>
    public List<string> Sounds { get; } = [];

    public GameSceneHarness(IReadOnlyDictionary<string, string> stages, string run, IEnumerable<PointerEvent>? pointer = null, Action? beforeLoad = null)
    {
        ProcessState.Reset();
        Support.AdsOff.Install();
        beforeLoad?.Invoke();
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        foreach ((string name, string text) in stages)
            File.WriteAllText(Path.Combine(_root, "Levels", name + ".txt"), text);
        TextResources.Root = _root;
        TextResources.ClearCache();
        PlayerPrefsManager.SetLevelOrder("x|" + run);

        EventStream.Sink = new SoundRecorder(Sounds);
        Pointer = new ScriptedPointerSource(pointer ?? []);
        GameHost.InstallHeadlessSystems(Pointer);
        GameScenes.Register();
        SceneManager.LoadSceneNow(SceneNames.Game);
        GameController gc = Controller;
        gc.onGameStarted += () => Events.Add("onGameStarted");
        gc.onNewGame += l => Events.Add("onNewGame");
        gc.onNextLevel += l => Events.Add("onNextLevel");
        gc.onObjectFallen += o => Events.Add("onObjectFallen");
        gc.onGameWin += () => Events.Add("onGameWin");
        gc.onGameOver += () => Events.Add("onGameOver");
        gc.onTargetLost += o => Events.Add("onTargetLost");
    }

    public GameController Controller => GameController.instance!;

    /// <summary>The scripted pointer the scene reads (taps on buttons go through it).</summary>
    public ScriptedPointerSource Pointer { get; }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or the time is up; gives the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds)
    {
        float t = 0f;
        while (!done() && t < maxSeconds)
        {
            GameLoop.Current.RunFrame(Frame);
            t += Frame;
        }
        return t;
    }

    /// <summary>A press, a drag of <paramref name="dy"/> pixels up the screen over <paramref name="duration"/>, then a hold.</summary>
    public static IEnumerable<PointerEvent> DragUp(double start, float dy, double duration, double holdUntil)
    {
        var from = new Vector2(270f, 800f);
        yield return new PointerEvent(start, PointerEventKind.Press, from);
        const int steps = 30;
        for (int i = 1; i <= steps; i++)
            yield return new PointerEvent(start + duration * i / steps, PointerEventKind.Move, from - new Vector2(0f, dy * i / steps));
        yield return new PointerEvent(holdUntil, PointerEventKind.Release, from - new Vector2(0f, dy));
    }

    public void Dispose()
    {
        TextResources.Root = _previousRoot;
        TextResources.ClearCache();
        ProcessState.Reset();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class SoundRecorder(List<string> clips) : IEventSink
    {
        public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
        {
            if (name != "sound")
                return;
            foreach ((string key, object? value) in fields)
            {
                if (key == "clip")
                    clips.Add(value as string ?? "");
            }
        }
    }
}
