using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.PrefsChild;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>
/// A writer process killed at random moments, hundreds of times: every load afterwards must see a whole save
/// at least as new as the last one the writer reported finished, and nothing damaged.
/// </summary>
public sealed class KilledWriterTests
{
    private const int Writers = 4;
    private const int KillsPerWriter = 80;
    private const int MaxDelayMs = 30;

    public KilledWriterTests() => ProcessState.Reset();

    [Fact]
    public void KilledMidSave_LeavesTheLastFinishedSaveOrNewer_NeverATornOne()
    {
        using var log = new LogCapture();
        int[] kills = new int[Writers];

        // Independent folders in parallel: each kill waits on a process start, so this keeps the test short.
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = Writers }, writer =>
        {
            using var folder = new TempFolder();
            var random = new Random(writer);
            int loadedBefore = 0;
            for (int kill = 0; kill < KillsPerWriter; kill++)
            {
                string where = $"writer {writer}, kill {kill}";
                int lastDone = RunAndKill(folder.Path, random.Next(MaxDelayMs + 1), where);

                SettingsStore loaded = SettingsStore.OpenDirectory(folder.Path);
                int counter = loaded.GetInt("counter");
                Assert.True(counter >= Math.Max(lastDone, loadedBefore),
                    $"{where}: loaded {counter}, the writer had finished {lastDone}, the last load saw {loadedBefore}");
                // Before the first save of all there is nothing; after it both keys, always from the same save.
                if (loaded.Count != 0 || counter != 0)
                {
                    Assert.True(loaded.GetString("echo") == EchoText.For(counter), $"{where}: text does not match counter {counter}");
                    Assert.Equal(2, loaded.Count);
                }
                loadedBefore = counter;
                kills[writer]++;
            }
            Assert.DoesNotContain(folder.Names(), n => n.Contains(".damaged-", StringComparison.Ordinal));
        });

        Assert.Equal(Writers * KillsPerWriter, kills.Sum());
        Assert.Empty(log.Lines);
    }

    /// <summary>Starts a writer, lets it save for <paramref name="delayMs"/>, kills it; the last "done" it printed.</summary>
    private static int RunAndKill(string folder, int delayMs, string where)
    {
        using Process child = PrefsChildProcess.Start("write", folder);
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();

        int lastDone;
        try
        {
            string? first = child.StandardOutput.ReadLine();
            Assert.True(first != null && first.StartsWith("writing ", StringComparison.Ordinal),
                $"{where}: the writer did not start: {first} {errors}");
            lastDone = int.Parse(first["writing ".Length..], CultureInfo.InvariantCulture);

            Thread.Sleep(delayMs);
            Assert.False(child.HasExited, $"{where}: the writer stopped by itself: {errors}");
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        // Lines it printed before dying are still in the pipe.
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("done ", StringComparison.Ordinal))
                lastDone = int.Parse(line["done ".Length..], CultureInfo.InvariantCulture);
        }
        lock (errors)
            Assert.True(errors.ToString().Trim().Length == 0, $"{where}: the writer logged: {errors}");
        return lastDone;
    }
}
