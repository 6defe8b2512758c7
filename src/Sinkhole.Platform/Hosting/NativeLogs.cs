using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// Keeps the native libraries' own output off the game's standard streams: the window library's log lines go into
/// the engine log (standard output may carry nothing but the <c>--events</c> lines), and the sound library's error
/// lines (some 35 of them when there is no sound device) are dropped; the audio layer logs its own one line instead.
/// </summary>
internal static unsafe partial class NativeLogs
{
    private const string AlsaLibrary = "libasound.so.2";

    /// <summary>Routes the window library's lines into the engine log. Call before the window opens.</summary>
    public static void RouteWindowLibrary()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnWindowLibraryLine);
    }

    /// <summary>Silences the sound library's error lines on standard error. Call before the audio device opens.</summary>
    public static void SilenceSoundLibrary()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = SetAlsaErrorHandler(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnWindowLibraryLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            Log.Write(ToLogLevel((TraceLogLevel)level), "raylib: " + message);
        }
        catch (Exception)
        {
        }
    }

    // The real handler is variadic (file, line, function, err, fmt, ...); the extra arguments are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    // Startup chatter of the window library (INFO) is kept for the debug level; its warnings and errors are shown.
    private static LogLevel ToLogLevel(TraceLogLevel level) => level switch
    {
        <= TraceLogLevel.Info => LogLevel.Debug,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    [LibraryImport(AlsaLibrary, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
