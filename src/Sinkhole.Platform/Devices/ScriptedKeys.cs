using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Keys held by script lines <c>SECONDS key down NAME</c> and <c>SECONDS key up NAME</c> (see <see cref="KeyNames"/>),
/// added to whatever the window's keyboard holds. A key changes at most once a frame, so a down and an up in the
/// same frame still give one frame in which the key is held. Main thread only; cleared by
/// <see cref="ProcessState.Reset"/>.
/// </summary>
public static class ScriptedKeys
{
    public const string Word = "key";

    private static readonly Queue<(Key Key, bool Down)> Pending = new();
    private static readonly HashSet<Key> Held = [];
    private static readonly HashSet<Key> ChangedThisFrame = [];

    static ScriptedKeys() => ProcessState.EngineReset += () =>
    {
        Pending.Clear();
        Held.Clear();
    };

    /// <summary>Adds the <c>key</c> word to the script commands.</summary>
    public static void Register() => ScriptCommands.Register(Word, Run);

    public static void Press(Key key) => Pending.Enqueue((key, true));

    public static void Release(Key key) => Pending.Enqueue((key, false));

    /// <summary>Applies what is due and appends the keys held by the script (the input system, once a frame).</summary>
    internal static void Sample(List<Key> held)
    {
        ChangedThisFrame.Clear();
        while (Pending.Count > 0)
        {
            (Key key, bool down) = Pending.Peek();
            if (ChangedThisFrame.Contains(key))
                break;
            Pending.Dequeue();
            if (down ? Held.Add(key) : Held.Remove(key))
                ChangedThisFrame.Add(key);
        }
        foreach (Key key in Held)
            held.Add(key);
    }

    private static void Run(ScriptCommand command)
    {
        string[] w = command.Words;
        if (w.Length != 3 || w[1] is not ("down" or "up") || !KeyNames.TryParse(w[2], out Key key))
        {
            Log.Warning($"script {command}: expected 'key down NAME' or 'key up NAME' with a key name such as ESCAPE, F11 or LEFT; ignored.");
            return;
        }
        if (w[1] == "down")
            Press(key);
        else
            Release(key);
    }
}
