using Sinkhole.Platform.Native;

namespace Sinkhole.Tests.Support;

/// <summary>
/// A native bridge that records every static call made through it, with the classes a test gives it; anything
/// else fails as a missing plugin does. Calls may come from any thread.
/// </summary>
internal sealed class FakeNativeBridge : INativeBridge
{
    private readonly HashSet<string> _classes;
    private readonly List<(string Class, string Method, string[] Args)> _calls = [];

    public FakeNativeBridge(params string[] classes) => _classes = [.. classes];

    public IReadOnlyList<(string Class, string Method, string[] Args)> Calls
    {
        get
        {
            lock (_calls)
                return [.. _calls];
        }
    }

    public int Created { get; private set; }

    public NativeActivity CurrentActivity { get; } = new();

    public NativeObject CreateObject(string className)
    {
        if (!_classes.Contains(className))
            throw new NativeBridgeException($"class '{className}' not found");
        Created++;
        return new NativeObject(this, className);
    }

    public void CallStatic(string className, string method, params string[] args)
    {
        if (!_classes.Contains(className))
            throw new NativeBridgeException($"class '{className}' not found");
        lock (_calls)
            _calls.Add((className, method, [.. args]));
    }
}
