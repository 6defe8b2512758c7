/*
 * Starts the real game twice on one data directory. The first launch shows the consent panel,
 * which xdotool clicks, and the stored ShareStats value is checked after the game exits. The
 * second launch must find that answer and never show the panel, so the two have to run in this
 * order and share the directory.
 */
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.App;

/// <summary>The statistics question at a first launch in a window, answered with the real mouse through the X server.</summary>
public sealed class ConsentPromptWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-consent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The card's buttons, in window pixels of a 540 x 960 window: Share at 270, 572; No thanks at 270, 650.
    [NeedsXdotoolTheory]
    [InlineData(572, 1)]
    [InlineData(650, 0)]
    public void AFirstWindowedLaunch_Asks_TheAnswerIsStored_AndTheNextLaunchDoesNotAsk(int buttonY, int stored)
    {
        // No frame limit here: the game runs until it is sent TERM below.
        using (GameProcess game = GameProcess.Start(["--skip-title", "--events", "--no-ads", "--data-dir", _dir, "--size", "540x960", "--print-prefs"]))
        {
            game.WaitFor("\"panel\":\"consentPrompt\"", 60);
            string window = Xdotool.WindowOf(game.Id);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // A click may come before the panel takes input, so it is repeated until the game
            // reports the key, for at most 30 seconds.
            while (!game.Output.Contains("\"key\":\"ShareStats\"", StringComparison.Ordinal))
            {
                Assert.True(waited.Elapsed.TotalSeconds < 30, "the answer never reached the game; standard error:\n" + game.Error);
                // The button is held for 0.15 seconds so that the press and the release can fall
                // in different frames, then 0.3 seconds pass before the output is looked at again.
                Xdotool.Run("mousemove", "--window", window, "270", buttonY.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.3");
            }
            // TERM must lead to an orderly exit with code 0, not a killed process.
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(30));
            Assert.Contains($"ShareStats\tint\t{stored}", game.Output, StringComparison.Ordinal);
            Assert.Contains("\"panelHidden\",\"panel\":\"consentPrompt\"", game.Output, StringComparison.Ordinal);
        }

        using GameProcess again = GameProcess.Start(["--skip-title", "--events", "--no-ads", "--data-dir", _dir, "--size", "540x960", "--frames", "120"]);
        // This launch ends by itself after 120 frames.
        Assert.Equal(0, again.WaitForExit(60));
        Assert.DoesNotContain("consentPrompt", again.Output, StringComparison.Ordinal);
    }
}
