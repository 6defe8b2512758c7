namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// Where the console's pictures go: SINKHOLE_CONSOLE_SCREENSHOTS when set (the docs' folder, kept), else a
/// temporary folder removed at the end.
/// </summary>
public sealed class ScreenshotFolder : IDisposable
{
    private readonly bool _kept;

    public ScreenshotFolder()
    {
        string? set = Environment.GetEnvironmentVariable("SINKHOLE_CONSOLE_SCREENSHOTS");
        _kept = !string.IsNullOrEmpty(set);
        Path = _kept ? System.IO.Path.GetFullPath(set!) : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sinkhole-console-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        if (!_kept)
            Directory.Delete(Path, recursive: true);
    }
}
