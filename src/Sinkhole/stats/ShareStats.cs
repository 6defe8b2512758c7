using Sinkhole.App;
using System.Security.Cryptography;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Telemetry;

namespace Sinkhole.Stats;

/// <summary>
/// The player's answer to "share anonymous play statistics?": the setting <c>ShareStats</c> (1 or 0; absent until
/// they answer, and then nothing is sent). The first consent makes a random install id; withdrawing it removes the
/// id (and notes it once, so the service is asked to delete what it holds) and the unsent batches. The bucket, 0 to
/// 99, comes from the install id, or without one from a number drawn once and stored. Main thread only.
/// </summary>
public static class ShareStats
{
    public const string Key = "ShareStats";
    public const string InstallIdKey = "StatsInstallId";
    public const string BucketKey = "StatsBucket";
    /// <summary>An install id whose data the service still has to be asked to delete.</summary>
    public const string WithdrawnKey = "StatsWithdrawnInstall";

    /// <summary>After a change of the answer (true: sharing now).</summary>
    public static event Action<bool>? Changed;

    static ShareStats() => ProcessState.Register(static () => Changed = null);

    public static bool Answered => Prefs.HasKey(Key);

    public static bool Granted => Prefs.GetInt(Key, 0) == 1;

    /// <summary>The install id while consent is given, else "".</summary>
    public static string InstallId => Granted ? Prefs.GetString(InstallIdKey, "") : "";

    public static void Set(bool share)
    {
        if (Answered && Granted == share)
            return;
        using (Prefs.BeginBatch())
        {
            Prefs.SetInt(Key, share ? 1 : 0);
            string id = Prefs.GetString(InstallIdKey, "");
            if (share && !StatBatchJson.IsInstallId(id))
                Prefs.SetString(InstallIdKey, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
            else if (!share && id.Length > 0)
            {
                Prefs.SetString(WithdrawnKey, id);
                Prefs.DeleteKey(InstallIdKey);
            }
        }
        EventStream.Emit(EventNames.Setting, ("key", Key), ("value", share ? 1 : 0));
        Changed?.Invoke(share);
    }

    /// <summary>The bucket the configuration request names: from the install id, else drawn once (outside the game's seeded numbers).</summary>
    public static int Bucket
    {
        get
        {
            if (InstallId is { Length: > 0 } id)
                return Buckets.Of(id);
            int stored = Prefs.GetInt(BucketKey, -1);
            if (stored is >= 0 and <= 99)
                return stored;
            int drawn = RandomNumberGenerator.GetInt32(100);
            Prefs.SetInt(BucketKey, drawn);
            return drawn;
        }
    }
}
