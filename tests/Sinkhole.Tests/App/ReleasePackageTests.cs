/*
 * Builds the release tarball with the repository's package script, unpacks it in a temporary
 * folder and starts the unpacked program headless. Packing and unpacking use the normal
 * environment, while the program itself gets an almost empty one, so it cannot lean on an
 * installed SDK. Run does all three steps and returns the exit code with the combined output,
 * which the assertions show when a step fails.
 */
using System.Diagnostics;

namespace Sinkhole.Tests.App;

/// <summary>The release tarball runs on a machine without the .NET SDK: unpacked anywhere, started from its folder.</summary>
public sealed class ReleasePackageTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "sinkhole-package-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void TheTarball_Unpacks_AndItsProgramRunsHeadless_WithoutTheSdkOnThePath()
    {
        string repo = Support.RepoFiles.Root();
        string dist = Path.Combine(_work, "dist");
        (int packed, string packLog) = Run("bash", [Path.Combine(repo, "scripts", "package.sh"), dist], repo, inheritPath: true);
        Assert.True(packed == 0, packLog);
        string tarball = Path.Combine(dist, "sinkhole-linux-x64.tar.gz");
        Assert.True(File.Exists(tarball));

        string unpacked = Path.Combine(_work, "unpacked");
        Directory.CreateDirectory(unpacked);
        (int untar, string untarLog) = Run("tar", ["-xzf", tarball, "-C", unpacked], _work, inheritPath: true);
        Assert.True(untar == 0, untarLog);
        string folder = Path.Combine(unpacked, "sinkhole-linux-x64");
        Assert.True(File.Exists(Path.Combine(folder, "share", "applications", "sinkhole.desktop")));
        Assert.True(File.Exists(Path.Combine(folder, "share", "icons", "hicolor", "256x256", "apps", "sinkhole.png")));

        string data = Path.Combine(_work, "data");
        (int code, string log) = Run(Path.Combine(folder, "sinkhole"), ["--headless", "--frames", "10", "--data-dir", data], _work, inheritPath: false);
        // Confirms that the PATH folder built for this launch holds no dotnet, so the success
        // checked next did not come from an SDK found there.
        Assert.False(File.Exists(Path.Combine(_work, "bin", "dotnet")));
        Assert.True(code == 0, log);
        // The log file shows that the program got as far as using the data folder it was given,
        // beyond merely exiting with 0.
        Assert.True(File.Exists(Path.Combine(data, "sinkhole.log")), log);
    }

    private static (int Code, string Output) Run(string program, string[] args, string workingDir, bool inheritPath)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        if (!inheritPath)
        {
            // A player's machine: no SDK on the path, no .NET variables; only what the launcher script uses.
            string bin = Path.Combine(workingDir, "bin");
            Directory.CreateDirectory(bin);
            foreach (string tool in new[] { "sh", "dirname", "readlink" })
            {
                string link = Path.Combine(bin, tool);
                // Creating a link that already exists throws, so a second call with the same
                // working folder reuses the first call's links.
                if (!File.Exists(link))
                    File.CreateSymbolicLink(link, Which(tool));
            }
            // Clearing has to come before the two assignments. It drops everything inherited from
            // the test process, including variables such as DOTNET_ROOT that could lead the
            // program to an installed runtime.
            info.Environment.Clear();
            info.Environment["PATH"] = bin;
            info.Environment["HOME"] = workingDir;
        }
        using Process p = Process.Start(info)!;
        // Both streams are read while the process runs. If reading waited for the exit, a child
        // that filled one pipe would block on writing and never end.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            // A timeout is reported as code -1, which fails the callers' checks for 0 and shows
            // this text as the reason.
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Which(string tool)
    {
        // Looks in fixed folders instead of PATH and takes the first match, so a tool present in
        // both is linked from /usr/bin.
        foreach (string dir in new[] { "/usr/bin", "/bin" })
        {
            if (File.Exists(Path.Combine(dir, tool)))
                return Path.Combine(dir, tool);
        }
        throw new FileNotFoundException(tool);
    }
}
