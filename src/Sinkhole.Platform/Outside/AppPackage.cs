using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// The app's package identifier (as a store lists it: "io.example.game"), set by the host before the game starts;
/// web requests name the app with it. Empty until set; <see cref="ProcessState.Reset"/> keeps it, since it belongs
/// to the build, not to a run.
/// </summary>
public static class AppPackage
{
    private static string _identifier = "";

    public static string Identifier
    {
        get => Volatile.Read(ref _identifier);
        set => Volatile.Write(ref _identifier, value ?? "");
    }
}
