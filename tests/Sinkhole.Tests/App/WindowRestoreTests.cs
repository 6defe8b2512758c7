/*
 * Launches the game twice on one data folder to check that the window's size and full-screen state
 * outlive a launch. The first launch gets a size and a scripted F11 press, the second neither, so
 * the folder is what links them. Results are read from the static Prefs and Screen after each
 * launch.
 */
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>The window's size and full-screen choice come back at the next launch.</summary>
public sealed class WindowRestoreTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sinkhole-window-" + Guid.NewGuid().ToString("N"));

    public WindowRestoreTests() => TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Launch(params string[] extra)
    {
        string[] args = ["--headless", "--no-ads", "--skip-title", "--frames", "60", "--data-dir", _dataDir, .. extra];
        // A launch that ends with an error fails here, before its preferences are looked at.
        Assert.Equal(0, GameRun.Run(args).Code);
    }

    [Fact]
    public void A_full_screen_switch_stores_the_window_and_the_next_launch_opens_at_that_size()
    {
        // The script lies outside _dataDir, which this class does not create itself, and so needs
        // its own clean-up.
        string script = Path.Combine(Path.GetTempPath(), $"sinkhole-f11-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "0.3 key down F11\n0.4 key up F11\n");
        try
        {
            Launch("--size", "720x1280", "--script", script);
        }
        finally
        {
            File.Delete(script);
        }
        Assert.Equal(1, Prefs.GetInt("WindowFullscreen"));
        Assert.Equal(720, Prefs.GetInt("WindowWidth"));
        Assert.Equal(1280, Prefs.GetInt("WindowHeight"));

        // No --size this time: the size expected below is the one stored by the first launch.
        Launch();

        Assert.Equal((720, 1280), (Screen.WindowWidth, Screen.WindowHeight));
        Assert.Equal(1, Prefs.GetInt("WindowFullscreen"));
    }
}
