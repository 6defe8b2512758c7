using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Support;

/// <summary>
/// Collects every engine log line written while it is alive, from any thread, and keeps them off standard error
/// meanwhile (the test reads them here instead).
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly bool _toStandardError = Log.ToStandardError;

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.LineWritten += OnLine;
    }

    /// <summary>Every line so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    /// <summary>The warnings and errors so far.</summary>
    public IReadOnlyList<string> Problems => [.. Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)];

    public int Warnings => Count(LogLevel.Warning);

    public int Errors => Count(LogLevel.Error);

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    /// <summary>Whether a line of <paramref name="level"/> contains <paramref name="fragment"/> (case ignored).</summary>
    public bool Any(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.OrdinalIgnoreCase));

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToStandardError = _toStandardError;
    }

    private void OnLine(LogLevel level, string message)
    {
        lock (_lines)
            _lines.Add((level, message));
    }
}
