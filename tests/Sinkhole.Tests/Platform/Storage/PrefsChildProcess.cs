/*
 * Launches a separate helper program for tests that need a second process. The path comes from
 * metadata in the test assembly, and Start passes it to the dotnet host with a mode and a folder.
 */
using System.Diagnostics;
using System.Reflection;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>Starts the helper program (tests/Sinkhole.PrefsChild) that the build places beside its project.</summary>
internal static class PrefsChildProcess
{
    /// <summary>
    /// Single throws if the build wrote no such entry, or more than one.
    /// </summary>
    public static string AssemblyPath { get; } =
        typeof(PrefsChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsChildPath").Value!;

    /// <summary>Runs <c>dotnet Sinkhole.PrefsChild.dll mode dir</c> with every stream redirected.</summary>
    public static Process Start(string mode, string directory)
    {
        Assert.True(File.Exists(AssemblyPath), $"helper program not built: {AssemblyPath}");
        // DOTNET_HOST_PATH, when set, selects the host; otherwise "dotnet" is looked up on the
        // PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each item itself, so a folder with spaces stays one argument.
        start.ArgumentList.Add(AssemblyPath);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(directory);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the helper program");
    }
}
