using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The replies of the two JSON endpoints (<see cref="GameReplySet"/>), made once per content version and held in
/// memory, so a launch costs the service a dictionary look-up and no database work. A write of
/// this instance drops the replies at once; writes of other instances on the same database are seen within
/// <see cref="RecheckAfterMilliseconds"/>, when the next request reads the content version again. While the store
/// cannot be reached the last replies (and the videos on this instance's disk) go on being served, and the store is
/// tried again at most once in that time (<see cref="StoreHealth"/> logs the outage once).
/// </summary>
public sealed class GameReplies
{
    /// <summary>How stale a reply may be when another instance wrote (the endpoints' max-age is longer anyway).</summary>
    public const long RecheckAfterMilliseconds = 1000;

    private readonly IServiceStore _store;
    private readonly StoreHealth _health;
    private readonly SemaphoreSlim _refresh = new(1, 1);
    private volatile Snapshot? _current;
    // The last replies made, kept when a write drops _current: what is served if the store then cannot be reached.
    private volatile Snapshot? _held;
    private long _writes;

    public GameReplies(IServiceStore store, StoreHealth health)
    {
        _store = store;
        _health = health;
        store.Changed += () =>
        {
            Interlocked.Increment(ref _writes);
            _current = null;
        };
    }

    /// <summary>What the ads-configuration endpoint answers for this appid.</summary>
    public async ValueTask<GameReply> AdsConfiguration(string appid, int? bucket = null)
    {
        Snapshot s = await Current();
        return s.Replies.AdsFor(appid, bucket);
    }

    /// <summary>The variant this game's bucket is in now ("A" without an experiment or a bucket).</summary>
    public async ValueTask<string> VariantOf(string appid, int? bucket)
    {
        Snapshot s = await Current();
        return s.Replies.VariantOf(appid, bucket);
    }

    /// <summary>What the catalogue endpoint answers for this appid.</summary>
    public async ValueTask<GameReply> Catalogue(string appid)
    {
        Snapshot s = await Current();
        return s.Replies.CatalogueFor(appid);
    }

    /// <summary>The file of a video some catalogue names, or null (not named, or not on this instance's disk).</summary>
    public async ValueTask<string?> VideoFile(string name)
    {
        Snapshot s = await Current();
        return s.Videos.TryGetValue(name, out string? path) && File.Exists(path) ? path : null;
    }

    /// <summary>Whether replies can be served (made once since start, or now); the store may be down meanwhile.</summary>
    public async ValueTask<bool> CanServe()
    {
        try
        {
            await Current();
            return true;
        }
        catch (Exception e) when (StoreFailure.Is(e))
        {
            return false;
        }
    }

    private async ValueTask<Snapshot> Current()
    {
        Snapshot? s = _current;
        if (s is not null && Environment.TickCount64 - s.CheckedAt < RecheckAfterMilliseconds)
            return s;
        // One request refreshes; while it does, the others are answered from the replies there are.
        if (s is not null && !_refresh.Wait(0))
            return s;
        if (s is null)
            await _refresh.WaitAsync();
        try
        {
            s = _current;
            long writes = Interlocked.Read(ref _writes);
            long version;
            try
            {
                version = await _store.ContentVersion();
                if (s is not null && s.Version == version)
                {
                    s.CheckedAt = Environment.TickCount64;
                    _health.Answered();
                    return s;
                }
                s = await Build(version);
                _health.Answered();
            }
            catch (Exception e) when (StoreFailure.Is(e) && _held is Snapshot held)
            {
                // What the game got last is still right as far as anyone can know: keep answering with it.
                _health.Failed(e);
                held.CheckedAt = Environment.TickCount64;
                _current = held;
                return held;
            }
            catch (Exception e) when (StoreFailure.Is(e))
            {
                _health.Failed(e);
                throw;
            }
            // A write of this instance while the replies were made: they may predate it, so the next request
            // reads the version again.
            if (Interlocked.Read(ref _writes) != writes)
                s.CheckedAt = long.MinValue / 2;
            _current = s;
            _held = s;
            return s;
        }
        finally
        {
            _refresh.Release();
        }
    }

    private async Task<Snapshot> Build(long version) =>
        new(version, await GameReplySet.Make(_store), await NamedVideos.Files(_store)) { CheckedAt = Environment.TickCount64 };

    private sealed record Snapshot(long Version, GameReplySet Replies, IReadOnlyDictionary<string, string> Videos)
    {
        public long CheckedAt { get; set; }
    }
}
