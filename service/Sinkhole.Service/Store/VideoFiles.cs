using System.Security.Cryptography;

namespace Sinkhole.Service.Store;

/// <summary>
/// The videos' bytes, one file per content in the data folder's "videos" folder, named by the SHA-256 of the bytes.
/// The name a file has never comes from a request, so nothing an operator or a player sends can name a path.
/// </summary>
public sealed class VideoFiles
{
    /// <summary>Largest video taken by default: the game's download cap is 64 MB.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public VideoFiles(string dataFolder)
    {
        Folder = Path.Combine(Path.GetFullPath(dataFolder), "videos");
        Directory.CreateDirectory(Folder);
        // A process killed during an upload leaves its partial copy; the data folder is this instance's alone.
        foreach (string partial in Directory.EnumerateFiles(Folder, UploadPrefix + "*"))
            File.Delete(partial);
    }

    private const string UploadPrefix = ".upload-";

    public string Folder { get; }

    /// <summary>The file of a content hash (which must be 64 lower-case hex digits).</summary>
    public string PathOf(string sha256)
    {
        if (sha256.Length != 64 || !sha256.All(char.IsAsciiHexDigitLower))
            throw new ArgumentException("not a SHA-256 in hexadecimal", nameof(sha256));
        return Path.Combine(Folder, sha256);
    }

    public bool Has(string sha256) => File.Exists(PathOf(sha256));

    /// <summary>
    /// Copies the stream into the folder and answers its hash and length. The bytes go to a temporary file that is
    /// flushed to disk and then renamed, so a file under a hash name is always whole. Over <paramref name="maxBytes"/>:
    /// refused, nothing kept.
    /// </summary>
    public async Task<(string Sha256, long Length)> Save(Stream content, long maxBytes)
    {
        string temporary = Path.Combine(Folder, UploadPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            string hash;
            long length = 0;
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
            {
                byte[] buffer = new byte[81920];
                int read;
                while ((read = await content.ReadAsync(buffer)) > 0)
                {
                    length += read;
                    if (length > maxBytes)
                        throw new StoreRefusedException($"a video is at most {maxBytes / (1024 * 1024)} MB");
                    sha.AppendData(buffer, 0, read);
                    await file.WriteAsync(buffer.AsMemory(0, read));
                }
                file.Flush(flushToDisk: true);
                hash = Convert.ToHexStringLower(sha.GetHashAndReset());
            }
            if (length == 0)
                throw new StoreRefusedException("the video is empty");
            string target = PathOf(hash);
            if (File.Exists(target))
                File.Delete(temporary);
            else
                File.Move(temporary, target);
            return (hash, length);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    /// <summary>Writes bytes kept elsewhere (the shared database) under their hash, when the file is not there yet.</summary>
    public async Task Materialise(string sha256, byte[] bytes)
    {
        if (Has(sha256))
            return;
        await using var stream = new MemoryStream(bytes, writable: false);
        await Save(stream, long.MaxValue);
    }
}
