namespace Sinkhole.Platform.Native;

/// <summary>
/// The native bridge of a desktop build: only the classes registered with <see cref="Register"/> exist, as if they
/// were the plugins built into the app. The activity always exists. Registration and calls on the main thread.
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    private readonly Dictionary<string, NativeClass> _classes = new(StringComparer.Ordinal);
    private readonly NativeActivity _activity = new();

    /// <summary>A bridge with the plugins a desktop build ships: the rate prompt.</summary>
    public static DesktopNativeBridge WithBuiltInPlugins() => new DesktopNativeBridge().Register(RatePopupPlugin.Create());

    public DesktopNativeBridge Register(NativeClass nativeClass)
    {
        _classes[nativeClass.Name] = nativeClass;
        return this;
    }

    public bool Has(string className) => _classes.ContainsKey(className);

    public NativeActivity CurrentActivity => _activity;

    public NativeObject CreateObject(string className)
    {
        Find(className);
        return new NativeObject(this, className);
    }

    public void CallStatic(string className, string method, params string[] args) => Find(className).Call(method, args);

    private NativeClass Find(string className) =>
        _classes.TryGetValue(className ?? "", out NativeClass? c)
            ? c
            : throw new NativeBridgeException($"class '{className}' not found (no such plugin in this build)");
}
