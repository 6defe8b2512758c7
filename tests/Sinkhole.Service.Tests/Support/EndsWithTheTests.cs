using System.Diagnostics;
using System.Globalization;

namespace Sinkhole.Service.Tests.Support;

/// <summary>
/// A program a test starts ends with the test process, however that ends: a small watcher kills it once the test
/// process is gone (a killed test run would otherwise leave a service or a burst of edits running). After a normal
/// end the child is gone already and the watcher finds nothing to do.
/// </summary>
internal static class EndsWithTheTests
{
    public static Process Watch(Process child)
    {
        string me = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        string it = child.Id.ToString(CultureInfo.InvariantCulture);
        var watch = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "sh", "-c", $"while kill -0 {me} 2>/dev/null && kill -0 {it} 2>/dev/null; do sleep 1; done; kill -9 {it} 2>/dev/null" })
            watch.ArgumentList.Add(arg);
        Process.Start(watch)?.Dispose();
        return child;
    }
}
