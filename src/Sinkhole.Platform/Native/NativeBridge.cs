using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Native;

/// <summary>
/// The native bridge the host installed. After a process reset it is a desktop bridge with no classes at all
/// (every call fails as on a phone without plugins); the game's host installs one with the built-in plugins, tests
/// install fakes.
/// </summary>
public static class NativeBridge
{
    private static INativeBridge _current = new DesktopNativeBridge();

    static NativeBridge() => ProcessState.EngineReset += () => _current = new DesktopNativeBridge();

    public static INativeBridge Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
