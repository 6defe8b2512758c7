using System.Diagnostics;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// Starts the program that is running now: its own launcher (a release build, or a build's launcher beside the
/// program), else the .NET host with the program's assembly. Standard error is drained and dropped.
/// </summary>
public sealed class DesktopGameProcess(string assemblyPath) : IGameProcess
{
    public void Run(IReadOnlyList<string> args, Action<int, string> done)
    {
        ProcessStartInfo start = StartInfo();
        foreach (string a in args)
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"game process: cannot start {start.FileName}: {LogText.Reason(e)}");
            done(-1, LogText.Reason(e));
            return;
        }
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        Task.Run(async () =>
        {
            using (process)
            {
                string output = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                await process.WaitForExitAsync().ConfigureAwait(false);
                done(process.ExitCode, output);
            }
        });
    }

    private ProcessStartInfo StartInfo()
    {
        string? launcher = Launcher();
        var start = new ProcessStartInfo(launcher ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (launcher is null)
            start.ArgumentList.Add(assemblyPath);
        return start;
    }

    /// <summary>
    /// The program's own launcher: the running process when it is the launcher of this program (a release may rename
    /// it, "sinkhole" for "Sinkhole"), else one beside the program under its own name; none: run through "dotnet".
    /// </summary>
    private string? Launcher()
    {
        string name = Path.GetFileNameWithoutExtension(assemblyPath);
        string? running = Environment.ProcessPath;
        if (running is not null && string.Equals(Path.GetFileNameWithoutExtension(running), name, StringComparison.OrdinalIgnoreCase)
            && !running.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            return running;
        string beside = Path.ChangeExtension(assemblyPath, null);
        return File.Exists(beside) ? beside : null;
    }
}
