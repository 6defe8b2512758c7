/*
 * Adds its handler to Log.LineWritten when constructed and removes it in Dispose, so an instance
 * must be disposed or it goes on counting lines from later tests. Other levels are ignored.
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Tests.Platform.Physics;

/// <summary>Counts warnings and errors written while it is alive.</summary>
internal sealed class PhysicsLogCapture : IDisposable
{
    public PhysicsLogCapture() => Log.LineWritten += OnLine;

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
            Warnings++;
        else if (level == LogLevel.Error)
            Errors++;
    }
}
