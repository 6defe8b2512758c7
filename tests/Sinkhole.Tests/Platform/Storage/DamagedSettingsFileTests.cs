/*
 * Checks what the settings store recovers, logs and renames when its main file is corrupt, missing
 * or replaced by a folder. The main theory runs each entry of Damages against each Backup state:
 * one store writes real files, a damage function rewrites their bytes, and a second store opened
 * on the same folder shows the outcome. Resign recomputes the checksum after an edit, so the
 * reader gets past it to the fault under test. Each test has its own TempFolder.
 */
using System.Security.Cryptography;
using System.Text;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Storage;

public sealed class DamagedSettingsFileTests : IDisposable
{
    private const string DamagedPrefix = SettingsStore.FileName + ".damaged-";

    private readonly TempFolder _folder = new();

    public DamagedSettingsFileTests() => ProcessState.Reset();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// State of the backup file when the store is opened again. A save turns the previous file into
    /// the backup, so None is reached by saving only once.
    /// </summary>
    public enum Backup
    {
        None,
        Good,
        DamagedToo,
    }

    /// <summary>
    /// Crosses the 12 damages with the 3 backup states, giving 36 cases. Only the key is passed on,
    /// and the test looks the function up in Damages, so a new entry there is covered without
    /// further changes.
    /// </summary>
    public static TheoryData<string, Backup> Cases()
    {
        var cases = new TheoryData<string, Backup>();
        foreach (string damage in Damages.Keys)
        {
            foreach (Backup backup in Enum.GetValues<Backup>())
                cases.Add(damage, backup);
        }
        return cases;
    }

    /// <summary>Ways a settings file goes bad, each made from the good file's bytes.</summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["empty"] = _ => [],
        ["cut in half"] = good => good[..(good.Length / 2)],
        ["cut before the checksum line"] = good => good[..(Array.LastIndexOf(good, (byte)'\n', good.Length - 2) + 1)],
        ["last byte missing"] = good => good[..^1],
        ["value changed, checksum not"] = good => Replace(good, "\tlevel\t", "\tlevel\t9"),
        ["garbage bytes"] = _ => Garbage(700),
        ["garbage after a good header"] = good => [.. good[..17], .. Garbage(300)],
        ["newer format version"] = good => Resign(Replace(good, "sinkhole-prefs 1", "sinkhole-prefs 2")),
        ["unknown type, checksum fixed"] = good => Resign(Replace(good, "int\tlevel", "long\tlevel")),
        ["bad escape, checksum fixed"] = good => Resign(Replace(good, "int\tlevel", "int\tlev\\qel")),
        ["not a number, checksum fixed"] = good => Resign(Replace(good, "\tlevel\t", "\tlevel\tsix")),
        ["not UTF-8, checksum fixed"] = good => Resign(Replace(good, "int\tlevel", "int\tlev\u00ff\u00feel")),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedFile_IsLoggedOnceAndKeptAside_AndTheBackupOrDefaultsAreLoaded(string damage, Backup backup)
    {
        string path = _folder.File(SettingsStore.FileName);
        SettingsStore writer = SettingsStore.OpenDirectory(_folder.Path);
        // With this extra save the main file holds 6 and the backup 5, so the value loaded later
        // tells which file it came from.
        if (backup != Backup.None)
            writer.SetInt("level", 5);
        writer.SetInt("level", 6);
        // The bytes are read straight after SetInt, which relies on each set being written to disk
        // at once. As an example, "value changed" turns the stored 6 into 96 under the old
        // checksum.
        byte[] damaged = Damages[damage](File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);
        byte[]? damagedBackup = null;
        if (backup == Backup.DamagedToo)
        {
            damagedBackup = Damages[damage](File.ReadAllBytes(writer.BackupPath!));
            File.WriteAllBytes(writer.BackupPath!, damagedBackup);
        }

        using var log = new LogCapture();
        SettingsStore loaded = SettingsStore.OpenDirectory(_folder.Path);

        var line = Assert.Single(log.Lines);
        // Falling back to the backup is a warning, while losing the settings is an error. The
        // default of -1 matches neither saved value, so it can only mean that nothing was loaded.
        Assert.Equal(backup == Backup.Good ? LogLevel.Warning : LogLevel.Error, line.Level);
        Assert.Equal(backup == Backup.Good ? 5 : -1, loaded.GetInt("level", -1));

        // The prefix does not match the backup's own ".bak.damaged-" name, so a single match is
        // right even when both files are damaged.
        string aside = Assert.Single(_folder.Names(), n => n.StartsWith(DamagedPrefix, StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(_folder.File(aside)));
        Assert.Contains(aside, line.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        if (damagedBackup != null)
        {
            string backupAside = Assert.Single(_folder.Names(), n => n.StartsWith(SettingsStore.FileName + ".bak.damaged-", StringComparison.Ordinal));
            Assert.Equal(damagedBackup, File.ReadAllBytes(_folder.File(backupAside)));
        }

        // The next saves start a good file again and never turn bad data into the backup.
        loaded.SetInt("level", 8);
        Assert.Equal(8, SettingsStore.OpenDirectory(_folder.Path).GetInt("level"));
        // The damaged file was moved away, so the save of 8 had no main file to turn into a
        // backup: a good backup still holds 5, and otherwise there is none. Only the save of 9
        // makes 8 the backup.
        if (backup == Backup.Good)
            Assert.Equal(5, SettingsStore.Open(loaded.BackupPath!).GetInt("level"));
        else
            Assert.False(File.Exists(loaded.BackupPath));
        loaded.SetInt("level", 9);
        Assert.Equal(8, SettingsStore.Open(loaded.BackupPath!).GetInt("level"));
    }

    [Fact]
    public void FolderInPlaceOfTheFile_IsMovedAside_AndTheBackupLoaded()
    {
        SettingsStore writer = SettingsStore.OpenDirectory(_folder.Path);
        writer.SetString("level_order", "1|1005");
        // The second save is what puts "1|1005" into the backup, the value expected once the main
        // file is gone.
        writer.SetString("level_order", "1|1008");
        File.Delete(writer.FilePath!);
        Directory.CreateDirectory(writer.FilePath!);

        using var log = new LogCapture();
        SettingsStore loaded = SettingsStore.OpenDirectory(_folder.Path);

        Assert.Single(log.Lines);
        Assert.Equal("1|1005", loaded.GetString("level_order"));
        Assert.True(Directory.Exists(_folder.File(Assert.Single(_folder.Names(), n => n.StartsWith(DamagedPrefix, StringComparison.Ordinal)))));
        loaded.SetString("level_order", "1|1010");
        Assert.Equal("1|1010", SettingsStore.OpenDirectory(_folder.Path).GetString("level_order"));
    }

    [Fact]
    public void MissingFile_WithABackup_LoadsTheBackup_WithOneWarning()
    {
        SettingsStore writer = SettingsStore.OpenDirectory(_folder.Path);
        writer.SetInt("IsSoundOn", 0);
        writer.SetInt("IsVibrateOn", 0);
        File.Delete(writer.FilePath!);

        using var log = new LogCapture();
        SettingsStore loaded = SettingsStore.OpenDirectory(_folder.Path);

        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
        Assert.Equal(0, loaded.GetInt("IsSoundOn", 1));
        // The backup dates from the first save, before this key was set, so the default of 1 comes
        // back instead of the saved 0.
        Assert.Equal(1, loaded.GetInt("IsVibrateOn", 1));
    }

    [Fact]
    public void FirstLaunch_NoFiles_LoadsDefaultsSilently()
    {
        using var log = new LogCapture();
        // Neither folder level exists yet, so opening the store has to create both.
        SettingsStore loaded = SettingsStore.OpenDirectory(Path.Combine(_folder.Path, "new", "folder"));

        Assert.Empty(log.Lines);
        Assert.Equal(0, loaded.Count);
        Assert.True(Directory.Exists(Path.Combine(_folder.Path, "new", "folder")));
    }

    private static byte[] Replace(byte[] file, string from, string to)
    {
        string text = Encoding.Latin1.GetString(file);
        Assert.Contains(from, text, StringComparison.Ordinal);
        return Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    // Gives the file a correct checksum again, so only the other fault is left for the reader to find.
    private static byte[] Resign(byte[] file)
    {
        // Starting at Length - 2 skips the final newline and finds the one before the checksum
        // line. For "a\nb\n" the search starts at index 2 and finds 1, so the body is "a\n". The
        // file must end in a newline, and the hash covers the body's own last newline.
        int checksumLine = Array.LastIndexOf(file, (byte)'\n', file.Length - 2) + 1;
        byte[] body = file[..checksumLine];
        return [.. body, .. Encoding.ASCII.GetBytes("sha256\t" + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")];
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failing case can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
