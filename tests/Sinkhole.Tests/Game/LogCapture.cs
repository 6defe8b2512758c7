/*
 * Subscribes to the static log event on construction and buffers lines of Warning level and above
 * until Dispose unsubscribes.
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Game;

/// <summary>Collects the engine log's warnings and errors while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];

    public LogCapture() => Log.LineWritten += OnLine;

    public IReadOnlyList<string> Problems
    {
        get
        {
            // Returns a copy made under the lock, so callers can enumerate it while logging goes
            // on.
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string line)
    {
        if (level < LogLevel.Warning)
            return;
        lock (_lines)
            _lines.Add(line);
    }
}
