using Sinkhole.Game;

namespace Sinkhole.Editor;

/// <summary>The reference time of a player's own stage for its stars: the built-in player's proof of it as it stands.</summary>
public static class ProofReference
{
    /// <summary>The proof's seconds for the one-stage run playing now, or null when the stage was never proved cleared as it is.</summary>
    public static double? ForCurrentRun()
    {
        if (OneStageRun.Text is not string text)
            return null;
        if (EditorSession.LastProof is (StageProof proof, string proved) && proved == text)
            return proof.Cleared ? proof.Seconds : null;
        if (OneStageRun.FilePath is string path && StageProofs.For(path, text) is string message && StageProof.TryReadCleared(message, out double seconds))
            return seconds;
        return null;
    }
}
