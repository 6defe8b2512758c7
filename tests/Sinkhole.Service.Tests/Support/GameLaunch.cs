using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Sinkhole.Service.Tests.Support;

/// <summary>
/// One launch of the game as a player's device makes it: its own process, headless, --events, against a service
/// address, on a data directory that lasts across launches. It runs until its events show what the test waits
/// for, then is asked to stop (SIGTERM) as a player closing it would.
/// </summary>
public static class GameLaunch
{
    /// <summary>The game's build (Sinkhole.dll), as the tests built it.</summary>
    public static readonly string Game = typeof(GameLaunch).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GamePath").Value!;

    /// <summary>The events ("event" and the rest of each line) once one satisfies <paramref name="until"/>; fails after 90 s.</summary>
    public static async Task<List<JsonElement>> Run(string serviceUrl, string dataDir, Func<JsonElement, bool> until)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Game, "--headless", "--events", "--skip-title", "--no-ads", "--data-dir", dataDir, "--service-url", serviceUrl })
            start.ArgumentList.Add(arg);
        var events = new List<JsonElement>();
        using Process game = EndsWithTheTests.Watch(Process.Start(start)!);
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            while (await game.StandardOutput.ReadLineAsync(deadline.Token) is { } line)
            {
                JsonElement e = JsonDocument.Parse(line).RootElement.Clone(); // with --events every line is JSON
                events.Add(e);
                if (until(e))
                    return events;
            }
            throw new InvalidOperationException("the game ended before the awaited event: " + string.Join("\n", events));
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("no awaited event in 90 s: " + string.Join("\n", events));
        }
        finally
        {
            if (!game.HasExited)
            {
                using (Process term = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                    await term.WaitForExitAsync();
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                try
                {
                    await game.WaitForExitAsync(grace.Token);
                }
                catch (OperationCanceledException)
                {
                    game.Kill(entireProcessTree: true);
                }
            }
        }
    }

    /// <summary>
    /// A launch that ends by itself (its <c>--runs</c> or <c>--frames</c> in <paramref name="args"/>), headless and
    /// with the built-in player unless told otherwise; answers the exit code and what it printed. Fails after 120 s.
    /// </summary>
    public static Task<(int Code, string Output, string Error)> RunToEnd(string dataDir, params string[] args) =>
        RunAsGiven(["--headless", "--skip-title", "--no-ads", "--data-dir", dataDir, .. args]);

    /// <summary>The game with exactly <paramref name="args"/>, run to its end; fails after 120 s.</summary>
    public static async Task<(int Code, string Output, string Error)> RunAsGiven(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Game }.Concat(args))
            start.ArgumentList.Add(arg);
        using Process game = EndsWithTheTests.Watch(Process.Start(start)!);
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> error = game.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await game.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end in 120 s: " + await error);
        }
        return (game.ExitCode, await output, await error);
    }

    public static string Name(JsonElement e) => e.GetProperty("event").GetString()!;

    /// <summary>The end of a launch's house-ad sync: the catalogue and every video it started are done.</summary>
    public static bool SyncDone(JsonElement e) => Name(e) == "houseAdSync";

    public static (int Rate, int Ads, int Zorv) AdsConfig(List<JsonElement> events)
    {
        JsonElement c = Assert.Single(events, e => Name(e) == "adsConfig");
        return (c.GetProperty("rate").GetInt32(), c.GetProperty("ads").GetInt32(), c.GetProperty("zorv").GetInt32());
    }

    /// <summary>The downloads of a launch as "name result", in name order.</summary>
    public static List<string> Downloads(List<JsonElement> events) =>
        events.Where(e => Name(e) == "download").Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("result").GetString()}")
            .Order(StringComparer.Ordinal).ToList();
}
