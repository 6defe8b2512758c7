namespace Sinkhole.Tools.LevelChecker;

/// <summary>A fresh folder under the system's temporary folder, removed again when disposed.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A game process still closing its log; the system's temporary folder is cleaned in time.
        }
    }
}
