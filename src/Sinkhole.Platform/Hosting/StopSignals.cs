using System.Runtime.InteropServices;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// Turns SIGTERM and SIGINT into a request to stop after the current frame, so the host leaves its loop the normal
/// way: the window closes, the settings are saved and the data directory's lock is released by its owner.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration? _term;
    private readonly PosixSignalRegistration? _interrupt;
    private volatile string? _received;
    private bool _logged;

    public StopSignals()
    {
        try
        {
            _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        }
        catch (PlatformNotSupportedException)
        {
        }
    }

    /// <summary>The name of the signal received ("SIGTERM"), or null.</summary>
    public string? Received => _received;

    /// <summary>True once a stop signal arrived; logs it the first time it is seen.</summary>
    public bool StopRequested
    {
        get
        {
            if (_received is null)
                return false;
            if (!_logged)
            {
                _logged = true;
                Log.Info($"{_received} received: stopping after this frame.");
            }
            return true;
        }
    }

    public void Dispose()
    {
        _term?.Dispose();
        _interrupt?.Dispose();
    }

    // Runs on a thread of the runtime; the loop polls the flag between frames.
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received ??= context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        // A frame waiting for a worker (a deterministic run's web reply) lets go, so the stop comes after this frame.
        MainThreadQueue.CancelWaits();
    }
}
