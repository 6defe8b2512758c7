using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;
using Sinkhole.Player;
using Sinkhole.Tests.Game.Desktop;
using Sinkhole.Tests.Game.Flow;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>
/// The real game scene with its screens, on a stage made for the screens: a forbidden block just ahead of the
/// hole, a target and a second forbidden block further up. The hole is put under blocks by hand to win or lose
/// at a chosen moment; buttons are tapped through the pointer and the interface's hit test. Counts the game's
/// wins and losses across scene loads.
/// </summary>
internal sealed class ScreensScene : IDisposable
{
    public const float Frame = GameSceneHarness.Frame;

    /// <summary>Forbidden at (0, 0.3) and (-0.6, 1.3), the only target at (0.6, 1.3).</summary>
    public const string Stage =
        "B,0.1@0.1@0.1,0@0.05@0.3,0,1;B,0.1@0.1@0.1,-0.6@0.05@1.3,0,1;B,0.1@0.1@0.1,0.6@0.05@1.3,0,0;";

    private readonly GameSceneHarness _game;
    private GameController? _tracked;
    private FakeDevices? _keys;

    // beforeLoad runs after the process reset, before the scene loads (saved progress, a one-stage run).
    public ScreensScene(string stage = Stage, string? secondStage = null, Action? beforeLoad = null)
    {
        var stages = new Dictionary<string, string> { ["s"] = stage, ["t"] = secondStage ?? stage };
        _game = new GameSceneHarness(stages, "s|t", beforeLoad: () =>
        {
            Offers.Install();
            beforeLoad?.Invoke();
        });
        EventStream.Sink = Events;
        Track();
    }

    public RecordingEvents Events { get; } = new();
    public FakeOffers Offers { get; } = new();
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int SceneLoads { get; private set; }

    public UIController UI => Objects.FindFirst<UIController>()!;
    public GameController Controller => GameController.instance!;

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            Step();
    }

    public float RunUntil(Func<bool> done, float maxSeconds = 10f)
    {
        float t = 0f;
        // Frames step far faster than the wall clock; an answer from another thread (a fake opener's, say) may need
        // wall time on a busy machine, so the game-time limit holds only once a wall-time grace has passed too.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(t < maxSeconds || wall.Elapsed < TimeSpan.FromSeconds(30), $"still waiting after {maxSeconds} s");
            Step();
            t += Frame;
        }
        return t;
    }

    /// <summary>Runs until the stage is playable: announced, with the hole taking input.</summary>
    public void WaitForPlay() => RunUntil(() => PlayerController.Instance is { InputEnabled: true } && Controller.CurrentLevel is not null);

    /// <summary>The player's first touch on the game area, away from every button.</summary>
    public void Touch()
    {
        _game.Pointer.Tap(new Vector2(270f, 520f));
        RunSeconds(3 * Frame);
    }

    /// <summary>Puts the hole under (x, z) of the current stage.</summary>
    public void HoleTo(float x, float z)
    {
        Transform hole = PlayerController.Instance!.hole!;
        float stageZ = Controller.CurrentLevel!.Transform.Position.Z;
        hole.Position = new Vector3(x, hole.Position.Y, stageZ + z);
    }

    /// <summary>Sinks the forbidden block ahead of the hole; returns when the loss is raised.</summary>
    public void Lose()
    {
        int before = Losses;
        HoleTo(0f, 0.3f);
        RunUntil(() => Losses > before);
    }

    /// <summary>Sinks the target; returns when the win is raised.</summary>
    public void Win()
    {
        int before = Wins;
        HoleTo(0.6f, 1.3f);
        RunUntil(() => Wins > before);
    }

    public bool Visible(string button) => Widgets.FindVisibleButton(button) is not null;

    /// <summary>The install has won <paramref name="levels"/> levels before this run (saved, and the run's number).</summary>
    public void WonBefore(int levels)
    {
        PlayerPrefsManager.SetLevel(levels);
        GameConfig.LevelToOpen = levels;
    }

    /// <summary>A tap at the centre of the visible button, through the pointer; fails when it is not there.</summary>
    public void Tap(string button)
    {
        Button? b = Widgets.FindVisibleButton(button);
        Assert.True(b is not null, $"no visible button '{button}'");
        _game.Pointer.Tap(Widgets.CentreInWindow(b!));
        RunSeconds(3 * Frame);
    }

    /// <summary>Presses and lets go of a key (as a desktop player would), a frame down and two more after.</summary>
    public void PressKey(Key key)
    {
        if (_keys is null)
        {
            _keys = new FakeDevices();
            GameLoop.Current.Input = new InputSystem(_game.Pointer, _keys);
        }
        _keys.Held.Add(key);
        RunSeconds(Frame);
        _keys.Held.Remove(key);
        RunSeconds(2 * Frame);
    }

    public void Dispose()
    {
        _game.Dispose();
        Offers.Dispose();
    }

    private void Step()
    {
        Offers.Refill();
        GameLoop.Current.RunFrame(Frame);
        Offers.Playing();
        Track();
    }

    private void Track()
    {
        GameController? gc = GameController.instance;
        if (gc is null || gc == _tracked)
            return;
        _tracked = gc;
        SceneLoads++;
        gc.onGameWin += () => Wins++;
        gc.onGameOver += () => Losses++;
    }
}
