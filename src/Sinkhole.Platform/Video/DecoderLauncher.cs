using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Video;

/// <summary>
/// Starts the decoder programs so that they die with the game, however it dies (SIGKILL included): each one is
/// run through <c>setpriv --pdeathsig KILL</c> (util-linux), which gives it a parent-death signal. That signal
/// follows the parent thread, not the process, so every start happens on this one thread, which lives as long as
/// the game. Without setpriv the programs start as they are (one log line): an orderly exit still ends them.
/// </summary>
internal static class DecoderLauncher
{
    private static readonly BlockingCollection<Launch> Pending = [];
    private static readonly string? Setpriv = Find("setpriv");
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
        if (Setpriv is not null)
            Wrap(process.StartInfo, Setpriv);
        else if (Interlocked.Exchange(ref _warned, 1) == 0)
            Log.Warning("video: no setpriv (util-linux) on the PATH; a decoder may outlive a game that is killed");
        var launch = new Launch(process);
        Pending.Add(launch);
        launch.Done.Wait();
        launch.Error?.Throw();
    }

    private static void Wrap(ProcessStartInfo info, string setpriv)
    {
        string program = info.FileName;
        string[] args = [.. info.ArgumentList];
        info.FileName = setpriv;
        info.ArgumentList.Clear();
        foreach (string a in new[] { "--pdeathsig", "KILL", "--", program })
            info.ArgumentList.Add(a);
        foreach (string a in args)
            info.ArgumentList.Add(a);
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
