/*
 * Listens to the static Log for the length of a test; because the constructor changes process-wide
 * settings that Dispose puts back, it belongs in a using statement.
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Platform.Devices;

/// <summary>Collects engine log lines while alive, and keeps them off standard error.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Read before the constructor body switches the setting off, so Dispose restores the value
    /// found at the start.
    /// </summary>
    private readonly bool _toStandardError = Log.ToStandardError;

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.LineWritten += OnLine;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    /// <summary>
    /// Case is ignored, so tests can quote part of a message loosely.
    /// </summary>
    public bool Any(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.OrdinalIgnoreCase));

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToStandardError = _toStandardError;
    }

    private void OnLine(LogLevel level, string message) => Lines.Add((level, message));
}
