using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Ads;

/// <summary>
/// How much a video download may write. The cache holds at most <see cref="CapBytes"/> in all, and the disk keeps
/// <see cref="FreeReserve"/> free (64 MB, or a tenth of a smaller disk) for what matters more than an advert: the
/// settings and progress saves. Each started download claims its cap before it starts and gives back what it did
/// not use when it ends, so downloads side by side can never together go past the room. Main thread.
/// </summary>
public sealed class HouseAdCacheRoom
{
    /// <summary>The cache's size cap when none is set.</summary>
    public const long DefaultCapBytes = 256L << 20;

    /// <summary>Most one video may take (the web requests' cap for a download to a file).</summary>
    public const long MaxVideoBytes = 64L << 20;

    /// <summary>A download is not started with less room than this: no clip fits.</summary>
    public const long MinVideoBytes = 4 << 10;

    private const long MostReserve = 64L << 20;

    private readonly string _root;
    private long _claimed;

    static HouseAdCacheRoom() => ProcessState.Register(static () =>
    {
        CapBytes = DefaultCapBytes;
        DiskSpace = null;
    });

    public HouseAdCacheRoom(string root) => _root = root;

    /// <summary>The cache's size cap in bytes (video files and catalogue together).</summary>
    public static long CapBytes { get; set; } = DefaultCapBytes;

    /// <summary>Free and total bytes of the disk holding a folder; null: the real disk's (tests give a small disk here).</summary>
    internal static Func<string, (long Free, long Total)>? DiskSpace { get; set; }

    /// <summary>Bytes kept free on a disk of <paramref name="total"/> bytes.</summary>
    public static long FreeReserve(long total) => Math.Min(MostReserve, Math.Max(0, total) / 10);

    /// <summary>Claimed by downloads still running.</summary>
    public long Claimed => _claimed;

    /// <summary>Claims room for one download: its cap in bytes, or 0 when there is not room enough now.</summary>
    public long Claim(IReadOnlyCollection<string> partsInFlight)
    {
        if (!TryMeasure(partsInFlight, out long used, out long free, out long total))
            return 0;
        long room = Math.Min(CapBytes - used, free - FreeReserve(total)) - _claimed;
        long cap = Math.Min(room, MaxVideoBytes);
        if (cap < MinVideoBytes)
            return 0;
        _claimed += cap;
        return cap;
    }

    /// <summary>Gives back a claim once its download has ended (what it kept now counts as used).</summary>
    public void Release(long claim) => _claimed = Math.Max(0, _claimed - claim);

    /// <summary>Bytes of the cache's files, the downloads in flight left out (their claims stand for them).</summary>
    private bool TryMeasure(IReadOnlyCollection<string> partsInFlight, out long used, out long free, out long total)
    {
        used = 0;
        free = 0;
        total = 0;
        long written = 0;
        try
        {
            foreach (FileInfo f in new DirectoryInfo(_root).EnumerateFiles())
            {
                if (partsInFlight.Contains(f.FullName))
                    written += f.Length;
                else
                    used += f.Length;
            }
            (free, total) = DiskSpace?.Invoke(_root) ?? RealDisk(_root);
            // What the running downloads wrote is already off the free space, and inside their claims.
            free += written;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"house ads: cannot measure the cache at {_root}: {e.Message}");
            return false;
        }
    }

    private static (long Free, long Total) RealDisk(string folder)
    {
        var drive = new DriveInfo(folder);
        return (drive.AvailableFreeSpace, drive.TotalSize);
    }
}
