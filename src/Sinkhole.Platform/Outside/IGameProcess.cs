namespace Sinkhole.Platform.Outside;

/// <summary>
/// Runs this game's own program once more, in a process of its own (a headless proof of a stage while the window
/// goes on). Start on the main thread; <c>done</c> may be called on another thread, with the exit code and the
/// standard output, or with -1 and the reason when the program could not be started.
/// </summary>
public interface IGameProcess
{
    void Run(IReadOnlyList<string> args, Action<int, string> done);
}
