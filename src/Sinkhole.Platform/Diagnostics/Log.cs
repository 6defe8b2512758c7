using System.Globalization;
using System.Text;

namespace Sinkhole.Platform.Diagnostics;

/// <summary>
/// The engine log. Lines go to standard error and, once <see cref="OpenFile"/> has been called,
/// to a log file in the data directory. Safe to call from any thread. Writing a line never throws: text that
/// cannot be encoded is replaced, and a log file that refuses a write (a full disk) gets that line on standard
/// error with one notice and is dropped; the game goes on without it.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static StreamWriter? _file;
    private static string _filePath = "";

    // Replaces a lone half of a character pair instead of throwing, as the default UTF-8 writer does.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to standard error (the file still gets every line).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Raised for every line that passes the level filter; tests listen here.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;

        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:HH:mm:ss.fff} [{Tag(level)}] {message}");
        lock (Gate)
        {
            if (ToStandardError)
                ToStandardErrorSafely(line);
            if (_file is not null)
                WriteToFile(line);
        }
        LineWritten?.Invoke(level, message);
    }

    private static void WriteToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
        }
        catch (Exception e)
        {
            if (!ToStandardError)
                ToStandardErrorSafely(line);
            ToStandardErrorSafely($"log: cannot write to {_filePath}: {e.Message}; further lines are not kept in it.");
            DropFile();
        }
    }

    // Standard error can fail too (a closed pipe); there is nowhere left to report that.
    private static void ToStandardErrorSafely(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
    }

    private static void DropFile()
    {
        StreamWriter? file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The unwritten tail is lost with the file; the line that failed already went to standard error.
        }
    }

    /// <summary>Appends every later line to <paramref name="path"/> (the folder is created).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            _filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Utf8)
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                ToStandardErrorSafely($"log: cannot open {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
            DropFile();
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
