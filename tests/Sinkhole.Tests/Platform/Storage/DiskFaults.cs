using System.Diagnostics;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>
/// Real disk faults for the settings tests: small tmpfs mounts (root only), read-only remounts and immutable files
/// (chattr). Each probe says whether this machine allows it, so tests can fall back or skip.
/// </summary>
internal static class DiskFaults
{
    private static readonly Lazy<bool> MountWorks = new(ProbeMount);
    private static readonly Lazy<bool> ImmutableWorks = new(ProbeImmutable);

    public static bool IsRoot => Environment.UserName == "root" || Run("id", "-u").Output.Trim() == "0";

    /// <summary>True when this process may mount a tmpfs (root with the mount capability).</summary>
    public static bool CanMount => MountWorks.Value;

    /// <summary>True when chattr +i works on files in the temp folder.</summary>
    public static bool CanMakeImmutable => ImmutableWorks.Value;

    public static void MountTmpfs(string directory, int kilobytes) =>
        Check(Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", directory));

    public static void RemountReadOnly(string directory, bool readOnly) =>
        Check(Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", directory));

    public static void Unmount(string directory) => Run("umount", "-l", directory);

    public static void SetImmutable(string path, bool on) => Check(Run("chattr", on ? "+i" : "-i", path));

    /// <summary>Writes to a filler file in <paramref name="directory"/> until the disk refuses.</summary>
    public static void Fill(string directory)
    {
        using var filler = new FileStream(Path.Combine(directory, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        byte[] block = new byte[4096];
        try
        {
            for (int i = 0; i < 1_000_000; i++)
                filler.Write(block);
        }
        catch (IOException)
        {
            return;
        }
        throw new InvalidOperationException("the disk never filled up");
    }

    private static bool ProbeMount()
    {
        if (!OperatingSystem.IsLinux() || !IsRoot)
            return false;
        string dir = Directory.CreateTempSubdirectory("sinkhole-mount-probe-").FullName;
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir).Code != 0)
                return false;
            Unmount(dir);
            return true;
        }
        finally
        {
            TryDelete(dir);
        }
    }

    private static bool ProbeImmutable()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        string dir = Directory.CreateTempSubdirectory("sinkhole-chattr-probe-").FullName;
        string file = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(file, "probe");
            if (Run("chattr", "+i", file).Code != 0)
                return false;
            bool refused;
            try
            {
                File.WriteAllText(file, "changed");
                refused = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refused = true;
            }
            Run("chattr", "-i", file);
            return refused;
        }
        finally
        {
            TryDelete(dir);
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Check((int Code, string Output) result)
    {
        if (result.Code != 0)
            throw new InvalidOperationException($"command failed ({result.Code}): {result.Output}");
    }

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A theory that needs chattr +i: skipped, saying why, where the machine does not allow it.</summary>
internal sealed class ImmutableFilesTheoryAttribute : TheoryAttribute
{
    public ImmutableFilesTheoryAttribute()
    {
        if (!DiskFaults.CanMakeImmutable)
            Skip = "needs chattr +i (root on a file system with the immutable flag)";
    }
}

/// <summary>A test that needs a folder the process cannot write: chmod for a normal user, a read-only tmpfs for root.</summary>
internal sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (DiskFaults.IsRoot && !DiskFaults.CanMount)
            Skip = "root ignores folder permissions, and mounting a read-only tmpfs is not allowed here";
    }
}

/// <summary>A test that fills a small tmpfs: skipped, saying why, where mounting is not allowed (not root).</summary>
internal sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!DiskFaults.CanMount)
            Skip = "needs to mount a small tmpfs (root with the mount capability) to fill a disk";
    }
}
