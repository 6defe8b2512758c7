using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Editor;

/// <summary>
/// The proofs of the player's stages, kept beside them in <c>stages/proofs.tsv</c> (not a stage: the list takes only ".txt" files): one line per stage file with
/// a digest of the text that was proved, so a file edited since shows as not proved. Lines: name, tab, digest,
/// tab, the proof's message.
/// </summary>
public static class StageProofs
{
    public const string FileName = "proofs.tsv";

    public static string FilePath => Path.Combine(StageFiles.Folder, FileName);

    public static void Record(string stagePath, string text, StageProof proof)
    {
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(stagePath)), Path.GetFullPath(StageFiles.Folder), StringComparison.Ordinal))
            return;
        string name = Path.GetFileName(stagePath);
        if (name.Any(char.IsControl))
            return; // a name that would break its line; such a file is listed as not proved
        Dictionary<string, (string Digest, string Message)> all = ReadAll();
        all[name] = (Digest(text), proof.Message);
        var lines = new StringBuilder();
        foreach ((string file, (string digest, string message)) in all.OrderBy(p => p.Key, StringComparer.Ordinal))
            lines.Append(file).Append('\t').Append(digest).Append('\t').Append(message).Append('\n');
        if (!SafeFile.TryWriteText(FilePath, lines.ToString(), out string problem))
            Log.Warning($"editor: the proof of {stagePath} was not kept: {problem}.");
    }

    /// <summary>The proof's message for a stage file as it is now, or null when it was never proved as it stands.</summary>
    public static string? For(string stagePath, string text) =>
        ReadAll().TryGetValue(Path.GetFileName(stagePath), out var p) && p.Digest == Digest(text) ? p.Message : null;

    private static Dictionary<string, (string Digest, string Message)> ReadAll()
    {
        var all = new Dictionary<string, (string Digest, string Message)>(StringComparer.Ordinal);
        if (!File.Exists(FilePath) || OutsideFile.TryReadText(FilePath, 1024 * 1024, out string text, out _) != OutsideFileStatus.Read)
            return all;
        foreach (string line in text.Split('\n'))
        {
            string[] f = line.Split('\t');
            if (f.Length == 3)
                all[f[0]] = (f[1], f[2]);
        }
        return all;
    }

    private static string Digest(string text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 8)).ToLower(CultureInfo.InvariantCulture);
}
