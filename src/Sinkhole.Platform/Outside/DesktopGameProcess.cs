using System.Diagnostics;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// Starts the program that is running now: its own launcher when there is one beside it (a release build),
/// else the .NET host with the entry assembly (a run from source). Standard error is drained and dropped.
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
        string launcher = Path.ChangeExtension(assemblyPath, null);
        bool apphost = File.Exists(launcher) && !launcher.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(apphost ? launcher : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!apphost)
            start.ArgumentList.Add(assemblyPath);
        return start;
    }
}
