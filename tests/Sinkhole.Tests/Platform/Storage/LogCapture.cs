/*
 * Gathers log lines in memory through a static event, from construction until disposal, so a
 * capture left undisposed goes on receiving lines that later tests cause.
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>Collects every engine log line written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture() => Log.LineWritten += OnLine;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            // Reading copies under the lock that also guards adding.
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string message)
    {
        lock (_lines)
            _lines.Add((level, message));
    }
}
