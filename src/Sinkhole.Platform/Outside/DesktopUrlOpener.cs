using System.ComponentModel;
using System.Diagnostics;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// Hands addresses of the allowed schemes to <c>xdg-open</c>, as its one argument (no shell). The opener's exit is
/// awaited on a worker thread and logged there; the frame loop never waits for it.
/// </summary>
public sealed class DesktopUrlOpener(IReadOnlyCollection<string> schemes, string program = "xdg-open") : IUrlOpener
{
    public IReadOnlyCollection<string> Schemes { get; } = schemes;

    public bool Open(string url)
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
        _ = Task.Run(() => Run(info, url));
        return true;
    }

    private static void Run(ProcessStartInfo info, string url)
    {
        try
        {
            using var p = Process.Start(info);
            if (p is null)
                return;
            p.StandardInput.Close();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                Log.Warning($"url: {info.FileName} still running for {url}; leaving it");
                return;
            }
            _ = output.Result;
            string err = errors.Result.Trim();
            if (p.ExitCode == 0)
                Log.Info($"url: {info.FileName} opened {url}");
            else
                Log.Warning($"url: {info.FileName} could not open {url} (exit code {p.ExitCode}){(err.Length > 0 ? ": " + First(err) : "")}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"url: cannot run {info.FileName} for {url}: {e.Message}");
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
