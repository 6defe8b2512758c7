namespace Sinkhole.Platform.Native;

/// <summary>A native call that cannot be made: its class or method is not there (a plugin missing from the build),
/// or there is no current activity. Callers catch it and go on without the feature.</summary>
public sealed class NativeBridgeException(string message) : Exception(message);
