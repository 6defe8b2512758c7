/*
 * Builds one picture of many stages in two steps. Make first runs the game once per stage, several
 * at a time, each with its own work folder and a numbered screenshot, then hands the numbered
 * pictures to ffmpeg to tile. Both steps start their programs through Run, which waits for the
 * exit.
 */
using System.Diagnostics;

namespace Sinkhole.Tools.LevelChecker;

/// <summary>
/// A sheet of stage thumbnails from the game camera: each stage is opened in a real window (under a virtual
/// display), photographed before the hole moves, and the pictures are tiled by ffmpeg.
/// </summary>
public static class ContactSheet
{
    public const int Columns = 16;

    public static bool Make(string gameDll, IReadOnlyList<string> stages, string outputPng, int jobs)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("contact sheet: no display; run under xvfb-run");
            return false;
        }
        using var scratch = new ScratchFolder("sinkhole-sheet-");
        string dir = scratch.Path;
        Parallel.For(0, stages.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            string work = Path.Combine(dir, $"w{i}");
            Directory.CreateDirectory(work);
            string order = Path.Combine(work, "order.txt");
            File.WriteAllText(order, "x|" + stages[i]);
            // The three-digit number must match the shot%03d pattern below; it also keeps the
            // tiles in the order of the list, whichever game ends first.
            Run("dotnet", gameDll, "--skip-title", "--no-ads", "--frames", "20", "--level-order", order,
                "--data-dir", Path.Combine(work, "data"), "--screenshot", Path.Combine(dir, $"shot{i:D3}.png"));
        });
        // Rounds up, so a part-filled row still gets its place: 17 stages need 2 rows.
        int rows = (stages.Count + Columns - 1) / Columns;
        return Run("ffmpeg", "-nostdin", "-loglevel", "error", "-y", "-framerate", "1", "-i", Path.Combine(dir, "shot%03d.png"),
            "-vf", $"scale=135:240,tile={Columns}x{rows}:padding=4:margin=4:color=white", "-frames:v", "1", outputPng);
    }

    private static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Output is read and dropped, because a child whose pipe fills up would block and the wait
        // below would never end.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
