using System.ComponentModel;
using System.Diagnostics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// Hands addresses of the allowed schemes to <c>xdg-open</c>, as its one argument (no shell). The opener's exit is
/// awaited on a worker thread and logged there, and its status handed to the main thread for whoever asked; the
/// frame loop never waits for it. A non-zero status, or no opener to run, means nothing could open the address.
/// </summary>
public sealed class DesktopUrlOpener(IReadOnlyCollection<string> schemes, string program = "xdg-open") : IUrlOpener
{
    public IReadOnlyCollection<string> Schemes { get; } = schemes;

    /// <summary>Seconds the opener may take before it is left running and its answer given up on.</summary>
    public const int AnswerWithinMs = 30_000;

    public bool Open(string url) => Start(url, null);

    public bool Open(string url, Action<bool> opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        return Start(url, opened);
    }

    private bool Start(string url, Action<bool>? opened)
    {
        if (!UrlCheck.IsOpenable(url, Schemes, out string why))
        {
            Log.Warning($"url: not opening '{Printable(url)}': {why}");
            return false;
        }
        Log.Info($"url: opening {url}");
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(url);
        _ = Task.Run(() =>
        {
            bool? answer = Run(info, url);
            if (opened is not null && answer is bool ok)
                MainThreadQueue.Post(() => opened(ok));
        });
        return true;
    }

    /// <summary>True when the opener exited with 0, false when it failed or could not run, null when it did not answer.</summary>
    private static bool? Run(ProcessStartInfo info, string url)
    {
        try
        {
            using var p = Process.Start(info);
            if (p is null)
                return false;
            p.StandardInput.Close();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(AnswerWithinMs))
            {
                Log.Warning($"url: {info.FileName} still running for {url}; leaving it");
                return null;
            }
            _ = output.Result;
            string err = errors.Result.Trim();
            if (p.ExitCode == 0)
            {
                Log.Info($"url: {info.FileName} opened {url}");
                return true;
            }
            Log.Warning($"url: {info.FileName} could not open {url} (exit code {p.ExitCode}){(err.Length > 0 ? ": " + First(err) : "")}");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"url: cannot run {info.FileName} for {url}: {e.Message}");
            return false;
        }
    }

    private static string First(string text)
    {
        int nl = text.IndexOf('\n');
        string line = nl < 0 ? text : text[..nl];
        return line.Length > 200 ? line[..200] : line;
    }

    private static string Printable(string? text)
    {
        if (text is null)
            return "";
        var chars = text.Length > 200 ? text[..200].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        return new string(chars);
    }
}
