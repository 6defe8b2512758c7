using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform.Core;

namespace Sinkhole.Editor;

/// <summary>
/// A community stage played as a run of one stage. Its name in the run is "community-ID", so its best time is kept
/// per community stage; each attempt's outcome is counted with the service when the player agreed to share statistics.
/// </summary>
public static class CommunityPlay
{
    static CommunityPlay()
    {
        ProcessState.Register(static () => (Id, Name) = (null, ""));
        ProofWatch.RunEnded += proof =>
        {
            if (Id is long id && OneStageRun.Active && OneStageRun.Mode == OneStageMode.Community)
                CommunityStages.CountPlay(id, proof.Cleared);
        };
    }

    /// <summary>The community stage being played, or null.</summary>
    public static long? Id { get; private set; }

    /// <summary>The stage's name as its maker gave it, for the bar over the play.</summary>
    public static string Name { get; private set; } = "";

    public static string RunName(long id) => "community-" + id.ToString(CultureInfo.InvariantCulture);

    public static void Start(string text, long id, string name)
    {
        Id = id;
        Name = name;
        OneStageRun.Start(text, RunName(id), OneStageMode.Community);
    }
}
