using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using System.Text;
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
    private const string LibC = "libc";

    // The window library's own lines are short; it formats them into a buffer of this size itself.
    private const int LineBytes = 1024;

    /// <summary>Routes the window library's lines into the engine log. Call before the window opens.</summary>
    public static void RouteWindowLibrary()
    {
        // Its startup chatter (INFO) is not wanted; warnings and errors are.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
            // The argument list may be read once only, so the line is formatted once, into a fixed buffer.
            byte* line = stackalloc byte[LineBytes];
            int length = FormatLine(line, LineBytes, text, args);
            if (length < 0)
                return;
            string message = Encoding.UTF8.GetString(line, Math.Min(length, LineBytes - 1));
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

    private static LogLevel ToLogLevel(TraceLogLevel level) => level switch
    {
        <= TraceLogLevel.Info => LogLevel.Debug,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    // args is the callback's va_list as received: a pointer on every ABI .NET runs on here (x64, arm64).
    [LibraryImport(LibC, EntryPoint = "vsnprintf")]
    private static partial int FormatLine(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport(AlsaLibrary, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
