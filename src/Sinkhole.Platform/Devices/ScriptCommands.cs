using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The words a script line may start with besides <c>press</c>, <c>move</c> and <c>release</c> (for example
/// <c>click</c> or <c>key</c>), each with the action that carries the line out. Register words before the script
/// is read: a line whose word is unknown at reading time is a bad line. Actions run on the main thread when the
/// line's time comes, during the input poll. <see cref="ProcessState.Reset"/> forgets every word.
/// </summary>
public static class ScriptCommands
{
    private static readonly Dictionary<string, Action<ScriptCommand>> Handlers = new(StringComparer.OrdinalIgnoreCase);

    static ScriptCommands() => ProcessState.EngineReset += Handlers.Clear;

    public static void Register(string word, Action<ScriptCommand> run) => Handlers[word] = run;

    public static bool IsKnown(string word) => Handlers.ContainsKey(word);

    public static IEnumerable<string> Words => Handlers.Keys;

    /// <summary>Carries out one line; a word no longer registered is ignored.</summary>
    public static void Run(ScriptCommand command)
    {
        if (Handlers.TryGetValue(command.Words[0], out Action<ScriptCommand>? run))
            HookFailure.Run(() => run(command), $"script {command}");
    }
}
