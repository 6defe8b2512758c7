using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// Work a sandbox network has due after some seconds of the engine's unscaled clock (a load's latency), checked at
/// the end of every frame on the main thread. On unscaled time, so a paused game still gets its adverts, and on the
/// engine clock, so headless runs that go faster than real time keep the configured seconds of game time.
/// </summary>
internal sealed class FrameTimers : IDisposable
{
    private readonly List<(double Due, Action Work)> _due = [];
    private readonly List<Action> _ready = [];
    private GameLoop? _loop;

    public int Count => _due.Count;

    /// <summary>Main thread. Runs <paramref name="work"/> at the end of the first frame at least <paramref name="seconds"/> from now.</summary>
    public void After(double seconds, Action work)
    {
        Attach();
        _due.Add((Time.RealElapsed + Math.Max(0, seconds) - 1e-6, work));
    }

    public void Dispose()
    {
        if (_loop is not null)
            _loop.FrameEnded -= Tick;
        _loop = null;
        _due.Clear();
    }

    private void Attach()
    {
        GameLoop current = GameLoop.Current;
        if (_loop == current)
            return;
        if (_loop is not null)
            _loop.FrameEnded -= Tick;
        _loop = current;
        _loop.FrameEnded += Tick;
    }

    private void Tick()
    {
        if (_due.Count == 0)
            return;
        double now = Time.RealElapsed;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i].Due <= now)
            {
                _ready.Add(_due[i].Work);
                _due.RemoveAt(i--);
            }
        }
        foreach (Action work in _ready)
            HookFailure.Run(work, "ad sandbox timer");
        _ready.Clear();
    }
}
