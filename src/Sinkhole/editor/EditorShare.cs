using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Editor;

/// <summary>
/// The editor's Share: the stage is proven first, as Prove does, and only a cleared proof sends it, with its name and
/// the proof's time, to the studio's service (which proves it again before anyone may approve it). What became of
/// the last share is kept for the editor's message line and the replay's card.
/// </summary>
public static class EditorShare
{
    private static string? _name;
    private static WebRequest? _reply;

    static EditorShare() => ProcessState.Register(static () =>
    {
        _name = null;
        _reply = null;
        Status = null;
    });

    /// <summary>The last share's state for the player ("Sharing...", "Shared: ..."), or null before the first.</summary>
    public static string? Status { get; private set; }

    /// <summary>The proof about to start is to share the stage under <paramref name="name"/> when it clears.</summary>
    public static void Begin(string name)
    {
        _name = name;
        _reply?.Cancel();
        _reply = null;
        Status = "Proving the stage before sharing it...";
    }

    /// <summary>A proof came back: a cleared one is sent when a share waits for it.</summary>
    public static void ProofArrived(StageProof proof, string text)
    {
        if (_name is not string name)
            return;
        _name = null;
        if (!proof.Cleared)
        {
            Status = "Not shared: only a stage the proof clears can be shared (" + proof.Message + ")";
            return;
        }
        string shortName = name.Length > CommunityStage.MaxNameLength ? name[..CommunityStage.MaxNameLength] : name;
        _reply = CommunityStages.Share(shortName, text, proof.Seconds);
        Status = "Sharing...";
    }

    /// <summary>Takes the service's answer once it is in (each frame of the editor or a replay).</summary>
    public static void Poll()
    {
        if (_reply is not { IsDone: true } reply)
            return;
        _reply = null;
        Status = CommunityStages.SharedId(reply, out string problem) is long id
            ? $"Shared as community stage {id}: it is listed once the studio approves it"
            : "Not shared: " + problem;
        Platform.Diagnostics.EventStream.Emit("stageShared", ("shared", Status.StartsWith("Shared", StringComparison.Ordinal)));
    }
}
