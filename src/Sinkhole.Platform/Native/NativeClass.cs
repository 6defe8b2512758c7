namespace Sinkhole.Platform.Native;

/// <summary>A class the desktop bridge knows: its name and its static methods, each taking a fixed number of texts.</summary>
public sealed class NativeClass(string name)
{
    private readonly Dictionary<string, (int Arity, Action<string[]> Run)> _statics = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Adds a static method taking exactly <paramref name="arity"/> texts.</summary>
    public NativeClass Static(string method, int arity, Action<string[]> run)
    {
        _statics[method] = (arity, run);
        return this;
    }

    internal void Call(string method, string[] args)
    {
        if (!_statics.TryGetValue(method, out (int Arity, Action<string[]> Run) entry))
            throw new NativeBridgeException($"no static method '{method}' in class '{Name}'");
        if (entry.Arity != args.Length)
            throw new NativeBridgeException($"'{Name}.{method}' takes {entry.Arity} texts, not {args.Length}");
        entry.Run(args);
    }
}
