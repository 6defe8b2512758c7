using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Video;

/// <summary>
/// Starts the decoder programs so that they die with the game, however it dies (SIGKILL included): each one is
/// run through <c>setpriv --pdeathsig KILL</c> (util-linux), which gives it a parent-death signal. That signal
/// follows the parent thread, not the process, so every start happens on this one thread, which lives as long as
/// the game. Without setpriv the programs start as they are (one log line): an orderly exit still ends them.
/// <para>
/// A game that dies between the start and the moment setpriv sets the signal would leave the program behind
/// (the signal is only for a parent that dies later). So setpriv runs a shell that, with the signal set, checks
/// that its parent is still this game and only then becomes the program; an orphan ends there.
/// </para>
/// </summary>
internal static class DecoderLauncher
{
    private static readonly BlockingCollection<Launch> Pending = [];
    private static readonly string? Setpriv = Find("setpriv");
    private static readonly string? Shell = File.Exists("/bin/sh") ? "/bin/sh" : Find("sh");
    private static int _warned;

    static DecoderLauncher()
    {
        var starter = new Thread(Serve) { IsBackground = true, Name = "decoder starter" };
        starter.Start();
    }

    /// <summary>Whether started programs get the parent-death signal.</summary>
    public static bool DiesWithTheGame => Setpriv is not null;

    /// <summary>
    /// Starts <paramref name="process"/> (its start info set, its handlers attached) on the starter thread and
    /// waits for it; throws what <see cref="Process.Start()"/> throws. Any thread.
    /// </summary>
    public static void Start(Process process)
    {
        // The wrappers always start, so a missing program must fail here as a plain start of it would.
        if (Resolve(process.StartInfo.FileName) is not { } program)
            throw new Win32Exception(2, "no such program");
        process.StartInfo.FileName = program;
        if (Setpriv is not null)
            Wrap(process.StartInfo, Setpriv, Shell);
        else if (Interlocked.Exchange(ref _warned, 1) == 0)
            Log.Warning("video: no setpriv (util-linux) on the PATH; a decoder may outlive a game that is killed");
        var launch = new Launch(process);
        Pending.Add(launch);
        launch.Done.Wait();
        launch.Error?.Throw();
    }

    private static void Wrap(ProcessStartInfo info, string setpriv, string? shell)
    {
        string program = info.FileName;
        string[] args = [.. info.ArgumentList];
        info.FileName = setpriv;
        info.ArgumentList.Clear();
        foreach (string a in new[] { "--pdeathsig", "KILL", "--" })
            info.ArgumentList.Add(a);
        if (shell is not null)
        {
            // $0 is the program, "$@" its arguments; $PPID is read after setpriv set the signal.
            string game = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (string a in new[] { shell, "-c", $"[ \"$PPID\" = {game} ] || exit 0; exec \"$0\" \"$@\"" })
                info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(program);
        foreach (string a in args)
            info.ArgumentList.Add(a);
    }

    /// <summary>The program's path (a bare name is looked up on the PATH), or null when there is no such executable file.</summary>
    private static string? Resolve(string program)
    {
        string? path = program.Contains('/') ? program : Find(program);
        if (path is null || !File.Exists(path))
            return null;
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
            return null;
        return path;
    }

    private static void Serve()
    {
        foreach (Launch launch in Pending.GetConsumingEnumerable())
        {
            try
            {
                launch.Process.Start();
            }
            catch (Exception e)
            {
                launch.Error = ExceptionDispatchInfo.Capture(e);
            }
            launch.Done.Set();
        }
    }

    private static string? Find(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0)
                continue;
            string path = Path.Combine(dir, program);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    private sealed class Launch(Process process)
    {
        public Process Process { get; } = process;
        public ManualResetEventSlim Done { get; } = new();
        public ExceptionDispatchInfo? Error { get; set; }
    }
}
