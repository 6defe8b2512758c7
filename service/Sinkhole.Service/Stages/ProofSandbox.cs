using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Sinkhole.SafeText;

namespace Sinkhole.Service.Stages;

/// <summary>The outcome of one proof run by the service.</summary>
public sealed record ProofOutcome(bool Cleared, double? Seconds, string Reason);

/// <summary>
/// Proves a stage by running the game's own <c>--verify-stage</c> in a child process that can do little harm: the
/// lowest priority, no new privileges, limits on memory, processor time and open files, no network (a network
/// namespace of its own, where the kernel allows one; the game is told it is offline either way), a scratch folder
/// that is its home, its temporary folder and its data folder, and an environment of a few variables only (nothing
/// of the service's, no database address). The stage text is written to a fixed name in the scratch folder: nothing
/// the sender chose becomes a path.
/// </summary>
public sealed partial class ProofSandbox
{
    private readonly string _game;
    private readonly ProofLimits _limits;
    private readonly string _scratchRoot;
    private readonly bool _ownNetwork;

    public ProofSandbox(string game, ProofLimits limits, string scratchRoot, bool ownNetwork)
    {
        _game = Path.GetFullPath(game);
        _limits = limits;
        _scratchRoot = scratchRoot;
        _ownNetwork = ownNetwork;
    }

    /// <summary>
    /// The proof's own namespaces: a user namespace (so no privileges are needed), a network namespace with only
    /// loopback, and a process namespace the game is the first process of, with its own /proc: whatever the game
    /// starts ends with it (the kernel ends a namespace's processes when its first one ends), and it sees none of
    /// the service's processes, so neither their environment nor their command lines.
    /// </summary>
    private static readonly string[] Namespaces = ["-rn", "--pid", "--fork", "--kill-child", "--mount-proc"];

    /// <summary>True when this machine lets an unprivileged child have the namespaces of its own a proof runs in.</summary>
    public static bool NetworkNamespaceWorks()
    {
        try
        {
            using Process? probe = Process.Start(new ProcessStartInfo("unshare", [.. Namespaces, "true"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (probe is null)
                return false;
            if (!probe.WaitForExit(5000))
            {
                probe.Kill();
                return false;
            }
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the scratch folders a service that was stopped mid-proof left behind. One younger than
    /// <paramref name="age"/> may be a live proof of another instance on the same data folder, so it stays.
    /// </summary>
    public static int ClearLeftovers(string scratchRoot, TimeSpan age)
    {
        int removed = 0;
        if (!Directory.Exists(scratchRoot))
            return 0;
        foreach (string folder in Directory.EnumerateDirectories(scratchRoot, "proof-*"))
        {
            try
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < age)
                    continue;
                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    [GeneratedRegex(@"^cleared in ([0-9]+(?:\.[0-9]+)?) s$", RegexOptions.CultureInvariant)]
    private static partial Regex ClearedLine();

    public async Task<ProofOutcome> Prove(string stageText, CancellationToken stop)
    {
        string scratch = Path.Combine(_scratchRoot, "proof-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            string stageFile = Path.Combine(scratch, "stage.txt");
            await File.WriteAllTextAsync(stageFile, stageText, stop);
            using Process child = new() { StartInfo = StartInfo(scratch, stageFile) };
            var output = new StringBuilder();
            child.OutputDataReceived += (_, line) =>
            {
                // The one line that matters is short; a flood is cut.
                lock (output)
                {
                    if (line.Data is not null && output.Length < 16 * 1024)
                        output.AppendLine(line.Data);
                }
            };
            child.ErrorDataReceived += (_, _) => { };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
            deadline.CancelAfter(_limits.WallTime);
            try
            {
                await child.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                // Its output's end, but not for ever: without namespaces a process it left behind may hold the pipe.
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                try
                {
                    await child.WaitForExitAsync(grace.Token);
                }
                catch (OperationCanceledException)
                {
                }
                stop.ThrowIfCancellationRequested();
                return new ProofOutcome(false, null,
                    string.Create(CultureInfo.InvariantCulture, $"not cleared: over the proof's time limit ({_limits.WallTime.TotalSeconds:0} s)"));
            }
            child.WaitForExit(); // the output's last lines
            string last;
            lock (output)
                last = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            return Judge(child.ExitCode, last);
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>What the game's exit code and its line say.</summary>
    internal static ProofOutcome Judge(int exitCode, string line)
    {
        Match cleared = ClearedLine().Match(line);
        if (exitCode == 0 && cleared.Success)
            return new ProofOutcome(true, double.Parse(cleared.Groups[1].Value, CultureInfo.InvariantCulture), line);
        if (exitCode is 1 or 2 && (line.StartsWith("not cleared", StringComparison.Ordinal) || line.StartsWith("no stage", StringComparison.Ordinal)))
            return new ProofOutcome(false, null, LogSafe.Clean(line));
        // Killed by the kernel (a limit), or a game that printed something else: never a clear.
        return new ProofOutcome(false, null, exitCode > 128 || exitCode < 0
            ? string.Create(CultureInfo.InvariantCulture, $"not cleared: the proof ran out of its memory or processor limit (exit {exitCode})")
            : string.Create(CultureInfo.InvariantCulture, $"not cleared: the proof ended with exit {exitCode}"));
    }

    private ProcessStartInfo StartInfo(string scratch, string stageFile)
    {
        var start = new ProcessStartInfo("nice")
        {
            WorkingDirectory = scratch,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The limits go on before the namespaces, so unshare itself holds them too (no core when it passes on a signal).
        List<string> args = ["-n", "19", "setpriv", "--no-new-privs",
            "prlimit",
            "--as=" + _limits.AddressSpaceBytes.ToString(CultureInfo.InvariantCulture),
            "--cpu=" + _limits.ProcessorSeconds.ToString(CultureInfo.InvariantCulture),
            "--nofile=" + _limits.Files.ToString(CultureInfo.InvariantCulture),
            "--core=0",
            "--"];
        if (_ownNetwork)
            args.AddRange(["unshare", .. Namespaces]);
        if (_game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            args.Add(DotnetHost());
        args.AddRange([_game, "--verify-stage", stageFile, "--offline", "--data-dir", Path.Combine(scratch, "data")]);
        foreach (string a in args)
            start.ArgumentList.Add(a);

        // Only what the runtime needs: the service's own variables (a database address, say) stay with it.
        string? dotnetRoot = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        start.Environment["HOME"] = scratch;
        start.Environment["TMPDIR"] = scratch;
        start.Environment["XDG_DATA_HOME"] = scratch;
        start.Environment["LANG"] = "C.UTF-8";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + _limits.HeapBytes.ToString("X", CultureInfo.InvariantCulture);
        if (dotnetRoot is not null)
            start.Environment["DOTNET_ROOT"] = dotnetRoot;
        return start;
    }

    private static string DotnetHost() =>
        Environment.ProcessPath is string self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
}
