using System.Diagnostics;
using System.Text.Json;

namespace Sinkhole.Tools.LevelChecker;

/// <summary>
/// Plays one stage in its own headless game process with the built-in player, as a run of that single stage,
/// and reads the game's event lines to see whether every target fell and no forbidden block did, and how long
/// the clear took by the game's own clock.
/// </summary>
public sealed class StagePlayer(string gameDll, double limitSeconds)
{
    public StageResult Play(string name, int blocks, int targets, int forbidden)
    {
        using var scratch = new ScratchFolder("sinkhole-check-");
        string dir = scratch.Path;
        string order = Path.Combine(dir, "order.txt");
        File.WriteAllText(order, "x|" + name);
        int frames = (int)((limitSeconds + 2) * 60);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
        {
            gameDll, "--headless", "--autoplay", "--events", "--runs", "1", "--skip-title", "--seed", "1", "--no-ads",
            "--level-order", order, "--data-dir", Path.Combine(dir, "data"), "--frames", frames.ToString(),
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (errors)
            {
                // Keep the head of a crash report: the exception and its innermost frames.
                if (e.Data.Contains("Unhandled", StringComparison.Ordinal) || (errors.Count > 0 && errors.Count < 6))
                    errors.Enqueue(e.Data.Trim());
            }
        };
        process.BeginErrorReadLine();
        double? begin = null, won = null, clear = null;
        bool lost = false;
        int sunk = 0;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith('{'))
                continue;
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            double time = e.GetProperty("time").GetDouble();
            switch (e.GetProperty("event").GetString())
            {
                case "onNewGame": begin ??= time; break;
                case "onObjectFallen": sunk++; break;
                case "onGameWin": won ??= time; break;
                // The game's own clear time: the seconds the hole was in the player's hands.
                case "levelComplete" when e.TryGetProperty("seconds", out JsonElement s): clear ??= s.GetDouble(); break;
                case "onGameOver": lost = true; break;
            }
        }
        process.WaitForExit();
        double? seconds = won is not null && begin is not null ? won - begin : null;
        string note = "";
        if (process.ExitCode != 0)
        {
            lock (errors)
                note = $"exit code {process.ExitCode}: {string.Join(" | ", errors)}";
        }
        return new StageResult(name, blocks, targets, forbidden, won is not null, lost, seconds, sunk, note) { ClearSeconds = clear };
    }
}
