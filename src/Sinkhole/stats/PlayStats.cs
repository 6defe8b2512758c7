using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Telemetry;

namespace Sinkhole.Stats;

/// <summary>
/// The play statistics, with the player's consent only: events are kept in memory, written as batches of at most
/// 64 KB to the on-disk queue every <see cref="FlushEvery"/> of play and at exit, and sent oldest first to
/// <c>POST Telemetry/v1/events</c>. A batch the service refuses (4xx but 429) is dropped; one it cannot take now
/// (no network, 429, 5xx) waits for the next flush or the next launch. Nothing of it ever holds up play. When
/// consent is withdrawn the queue is emptied and the service is asked to delete the install's events
/// (<c>DELETE Telemetry/v1/installs/ID</c>), now or at a later launch. Main thread only.
/// </summary>
public static class PlayStats
{
    /// <summary>Seconds of play between two batches.</summary>
    public const double FlushEvery = 30;

    /// <summary>How long the game waits at exit for its last batches to go.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(3);

    private static readonly WebRequestOptions Request = new() { Deadline = TimeSpan.FromSeconds(5), MaxBodyBytes = 64 * 1024 };

    private static readonly List<StatEvent> Pending = [];
    private static StatsQueue? _queue;
    private static StatsRecorder? _recorder;
    private static WebRequest? _inFlight;
    private static string? _inFlightFile;
    private static double _lastFlush;
    private static double _sessionStart;
    private static bool _refusedSaid;
    private static bool _sentQueued;
    private static bool _deleteAsked;

    static PlayStats() => ProcessState.Register(static () =>
    {
        Pending.Clear();
        _queue = null;
        _recorder = null;
        _inFlight = null;
        _inFlightFile = null;
        _lastFlush = 0;
        _refusedSaid = false;
        _sentQueued = false;
        _deleteAsked = false;
    });

    public static StatsQueue? Queue => _queue;

    /// <summary>Events recorded and not yet written to the queue (tests).</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>At start, after the settings and the event sink: the queue's folder, and recording when the player agreed.</summary>
    public static void Start(string dataDir)
    {
        _queue = new StatsQueue(Path.Combine(dataDir, StatsQueue.FolderName));
        _recorder = new StatsRecorder(EventStream.Sink, Pending.Add);
        EventStream.Sink = _recorder;
        ShareStats.Changed += OnConsentChanged;
        if (ShareStats.Granted)
            BeginSession();
        else
            _queue.Clear();
    }

    private static void OnConsentChanged(bool share)
    {
        if (share)
        {
            BeginSession();
            return;
        }
        if (_recorder is not null)
            _recorder.Recording = false;
        Pending.Clear();
        _inFlight?.Cancel();
        _inFlight = null;
        _queue?.Clear();
        _deleteAsked = false;
        AskDeletion();
    }

    private static void BeginSession()
    {
        if (_recorder is null)
            return;
        _recorder.Recording = true;
        _sessionStart = Time.Elapsed;
        _lastFlush = Time.Elapsed;
        Pending.Add(new StatEvent(StatKind.SessionStart, Now()));
    }

    /// <summary>Once a frame: a flush every 30 s of play, then the next send when none is under way.</summary>
    public static void Tick()
    {
        if (_queue is null)
            return;
        if (_inFlight is { IsDone: true } done)
            Finished(done);
        if (Time.Elapsed - _lastFlush >= FlushEvery)
        {
            _lastFlush = Time.Elapsed;
            Flush();
            Send();
        }
        else if (!_sentQueued && Time.FrameCount >= 1)
        {
            // What an earlier launch left goes as soon as this one runs.
            _sentQueued = true;
            Send();
        }
        AskDeletion();
    }

    /// <summary>Once a launch, while a withdrawn install id is noted: asks the service to delete its events.</summary>
    private static void AskDeletion()
    {
        if (_deleteAsked || _inFlight is not null || ShareStats.Granted)
            return;
        // The setting first: the reachability check asks the system for its network interfaces, too dear for each frame.
        string withdrawn = Platform.Storage.Prefs.GetString(ShareStats.WithdrawnKey, "");
        if (!StatBatchJson.IsInstallId(withdrawn) || !WebService.IsReachable)
            return;
        _deleteAsked = true;
        _inFlightFile = null;
        _inFlight = Facilities.WebRequests.Send("DELETE", WebService.BaseText + StatBatch.InstallsPath + withdrawn, [], StatBatch.ContentType, Request);
    }

    /// <summary>Writes what was recorded as batches of at most 64 KB into the queue.</summary>
    public static void Flush()
    {
        if (_queue is null || Pending.Count == 0 || !ShareStats.Granted)
            return;
        string install = ShareStats.InstallId;
        int bucket = ShareStats.Bucket;
        string game = AppPackage.Identifier.Length > 0 ? AppPackage.Identifier : "io.sinkhole.game";
        const int Envelope = 256;
        var batch = new List<StatEvent>();
        int size = Envelope;
        foreach (StatEvent e in Pending)
        {
            int add = StatBatchJson.SizeOf(e);
            if (batch.Count > 0 && (size + add > StatBatch.MaxBytes || batch.Count == StatBatch.MaxEvents))
            {
                _queue.Add(StatBatchJson.Write(new StatBatch(install, game, GameVersion.Text, bucket, [.. batch])));
                batch.Clear();
                size = Envelope;
            }
            batch.Add(e);
            size += add;
        }
        _queue.Add(StatBatchJson.Write(new StatBatch(install, game, GameVersion.Text, bucket, [.. batch])));
        Pending.Clear();
    }

    private static void Send()
    {
        if (_inFlight is not null || _queue is null || !ShareStats.Granted || !WebService.IsReachable)
            return;
        IReadOnlyList<string> files = _queue.Files();
        if (files.Count == 0)
            return;
        byte[]? body = _queue.Read(files[0]);
        if (body is null)
            return;
        _inFlightFile = files[0];
        _inFlight = Facilities.WebRequests.Send("POST", WebService.BaseText + StatBatch.Path, body, StatBatch.ContentType, Request);
    }

    private static void Finished(WebRequest done)
    {
        string? file = _inFlightFile;
        _inFlight = null;
        _inFlightFile = null;
        if (file is null)
        {
            // The deletion at withdrawal: done when the service has nothing more of the install.
            if (done.StatusCode is 204 or 200 or 404 or 400)
                Platform.Storage.Prefs.DeleteKey(ShareStats.WithdrawnKey);
            return;
        }
        if (done.Outcome == WebRequestOutcome.Done || (done.StatusCode is >= 400 and < 500 and not 429 && done.StatusCode != 0))
        {
            if (done.Outcome != WebRequestOutcome.Done && !_refusedSaid)
            {
                _refusedSaid = true;
                Log.Warning($"statistics: the service refused a batch ({done.Error}); it is dropped");
            }
            _queue?.Remove(file);
            Send();
        }
    }

    /// <summary>At exit: the session's end, the last batch, and a few seconds for the queue to go.</summary>
    public static void Stop()
    {
        if (_queue is null)
            return;
        if (ShareStats.Granted && _recorder is { Recording: true })
            Pending.Add(new StatEvent(StatKind.SessionEnd, Now()) { Seconds = Math.Clamp(Math.Round(Time.Elapsed - _sessionStart, 2), 0, 86_400) });
        Flush();
        // The run is over: replies are taken as they come, not on fixed frames.
        MainThreadQueue.OnDueFrames = false;
        MainThreadQueue.CancelWaits();
        _sentQueued = true;
        DateTime until = DateTime.UtcNow + ExitWait;
        if (_inFlight is { IsDone: false })
            WaitForInFlight(until);
        Send();
        while ((_inFlight is not null || (ShareStats.Granted && _queue.Files().Count > 0 && WebService.IsReachable)) && DateTime.UtcNow < until)
        {
            MainThreadQueue.Drain();
            if (_inFlight is { IsDone: true } done)
                Finished(done);
            else if (_inFlight is null)
                break;
            else
                Thread.Sleep(5);
        }
        _inFlight?.Cancel();
        if (_recorder is not null)
            _recorder.Recording = false;
    }

    private static void WaitForInFlight(DateTime until)
    {
        while (_inFlight is { IsDone: false } && DateTime.UtcNow < until)
        {
            MainThreadQueue.Drain();
            Thread.Sleep(5);
        }
        if (_inFlight is { IsDone: true } done)
            Finished(done);
    }

    private static long Now() => Facilities.Clock.UtcNow.ToUnixTimeMilliseconds();
}
