using Raylib_cs;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Window pictures as PNG files. <see cref="Request"/> captures at the end of the next drawn frame, after the
/// overlays; <see cref="SaveNow"/> reads whatever the window holds at the moment. Without a window nothing is
/// written and a line is logged. Main thread only.
/// </summary>
public static class Screenshot
{
    private static string? _pending;

    static Screenshot() => ProcessState.EngineReset += () => _pending = null;

    /// <summary>Whether the last capture wrote its file (false before any).</summary>
    public static bool LastWritten { get; private set; }

    /// <summary>The path of the request not yet served, if any.</summary>
    public static string? PendingPath => _pending;

    /// <summary>Asks for a capture at the end of the next drawn frame; a later request replaces an earlier one.</summary>
    public static void Request(string path) => _pending = path;

    /// <summary>Captures now; true when the file was written.</summary>
    public static bool SaveNow(string path)
    {
        LastWritten = SaveNowCore(path);
        return LastWritten;
    }

    private static bool SaveNowCore(string path)
    {
        if (!WindowState.IsOpen)
        {
            Log.Warning($"screenshot '{path}' skipped: there is no window.");
            return false;
        }
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
                Directory.CreateDirectory(folder);
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"screenshot written: {full}");
            else
                Log.Warning($"screenshot '{full}' could not be written.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot '{path}' skipped: {e.Message}");
            return false;
        }
    }

    /// <summary>Serves a pending request; the renderer calls this once everything of the frame is drawn.</summary>
    internal static void ServePending()
    {
        if (_pending is null)
            return;
        string path = _pending;
        _pending = null;
        Rlgl.DrawRenderBatchActive();
        SaveNow(path);
    }
}
