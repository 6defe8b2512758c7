/*
 * Covers the settings store itself: typed values, deletion, listing, file format, backups, batches
 * and failed saves. Most tests change one store and then open a second on the same folder, so a
 * pass means the value went through the file and not just memory. Outside a batch each real change
 * is saved before the call returns, and the previous file becomes the backup. Several tests use
 * that backup to count saves: its presence or content shows whether an extra one happened.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public SettingsStoreTests() => ProcessState.Reset();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each text is something a line-based, tab-separated file could garble: separators, line
    /// breaks, text that looks like an escape, a comment or the checksum line, and a lone surrogate
    /// that UTF-8 cannot encode directly.
    /// </summary>
    public static TheoryData<string> AwkwardTexts() =>
    [
        "",
        "plain",
        "tab\there",
        "line\nbreak and\r\nwindows break\rlone return",
        "back\\slash \\t \\n \\u0041 not escapes",
        "ünïcødé 日本語 🎮 emoji",
        "\u0001\u001f\u007f control",
        "lone \ud800 surrogate",
        "1|1005|1008,1010|2099",
        "  trailing and leading spaces  ",
        "# looks like a comment",
        "sha256\tdeadbeef",
    ];

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Text_SurvivesReopen_AsKeyAndAsValue(string text)
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        store.SetString("value", text);
        // The same text also serves as a key, so keys need the same escaping as values, and the
        // empty key is allowed.
        store.SetString(text, "keyed");

        SettingsStore reopened = SettingsStore.OpenDirectory(_folder.Path);

        Assert.Equal(text, reopened.GetString("value", "missing"));
        Assert.Equal("keyed", reopened.GetString(text, "missing"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(114)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_SurvivesReopen(int value)
    {
        SettingsStore.OpenDirectory(_folder.Path).SetInt("level", value);

        // The default 12345 is none of the tested values, so a lost key cannot pass for a loaded
        // one.
        Assert.Equal(value, SettingsStore.OpenDirectory(_folder.Path).GetInt("level", 12345));
    }

    public static TheoryData<float> Floats() =>
    [
        0f, -0f, 0.75f, 0.1f, -123456.78f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    ];

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_SurvivesReopen_BitForBit(float value)
    {
        SettingsStore.OpenDirectory(_folder.Path).SetFloat("volume", value);

        float loaded = SettingsStore.OpenDirectory(_folder.Path).GetFloat("volume", 42f);

        // Bits are compared because ordinary equality treats 0 and -0 as equal; their bit patterns
        // are 0x00000000 and 0x80000000.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
    }

    [Fact]
    public void MissingKeysAndOtherTypes_ReadAsTheDefault()
    {
        var store = new SettingsStore();
        store.SetInt("IsSoundOn", 0);
        store.SetFloat("volume", 0.5f);
        store.SetString("level_order", "1|2");

        Assert.Equal(1, store.GetInt("IsVibrateOn", 1));
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal("", store.GetString("never"));
        Assert.Equal(0f, store.GetFloat("never"));

        // A key of another type counts as missing and is not converted: volume holds 0.5, yet
        // GetInt returns the default 7.
        Assert.Equal(7, store.GetInt("volume", 7));
        Assert.Equal(7, store.GetInt("level_order", 7));
        Assert.Equal(2.5f, store.GetFloat("IsSoundOn", 2.5f));
        Assert.Equal("d", store.GetString("IsSoundOn", "d"));
        // The stored 0 wins over the default 1, and the mismatched read just above has not changed
        // it.
        Assert.Equal(0, store.GetInt("IsSoundOn", 1));
    }

    [Fact]
    public void SettingAnotherType_ReplacesTheKey()
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        store.SetInt("k", 5);
        store.SetString("k", "five");

        SettingsStore reopened = SettingsStore.OpenDirectory(_folder.Path);
        Assert.Equal("five", reopened.GetString("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
        // One key holds one value whatever its type, so the int entry is gone and not kept beside
        // the string.
        Assert.Single(reopened.Entries);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreSavedToo()
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        store.SetInt("level", 3);
        store.SetInt("leveldif", 4);
        store.SetInt("levelmax", 114);

        store.DeleteKey("leveldif");
        // Deleting an absent key must not throw; of three keys, two remain.
        store.DeleteKey("not there");
        SettingsStore afterDelete = SettingsStore.OpenDirectory(_folder.Path);
        Assert.True(afterDelete.HasKey("level"));
        Assert.False(afterDelete.HasKey("leveldif"));
        Assert.Equal(2, afterDelete.Count);

        afterDelete.DeleteAll();
        SettingsStore afterDeleteAll = SettingsStore.OpenDirectory(_folder.Path);
        Assert.Equal(0, afterDeleteAll.Count);
        Assert.False(afterDeleteAll.HasKey("level"));
    }

    [Fact]
    public void Entries_AreSortedByKey_WithKindAndListingLine()
    {
        var store = new SettingsStore();
        store.SetString("level_order", "1|a\tb");
        store.SetInt("IsSoundOn", 1);
        store.SetFloat("audio.music", 0.25f);
        store.SetInt("level", 12);

        IReadOnlyList<SettingEntry> entries = store.Entries;

        // The order is by character code: "I" comes before "a", and "level" before the longer
        // "level_order".
        Assert.Equal(["IsSoundOn", "audio.music", "level", "level_order"], entries.Select(e => e.Key));
        Assert.Equal([SettingKind.Int, SettingKind.Float, SettingKind.Int, SettingKind.String], entries.Select(e => e.Kind));
        // The tab inside the value is printed as a backslash and a t, so an entry keeps to one
        // line with three tab-separated fields.
        Assert.Equal(
            ["IsSoundOn\tint\t1", "audio.music\tfloat\t0.25", "level\tint\t12", "level_order\tstring\t1|a\\tb"],
            entries.Select(e => e.ToPrintLine()));
    }

    [Fact]
    public void File_IsReadableText_WithVersionAndChecksum()
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        store.SetInt("level", 7);
        store.SetString("level_order", "1|1005");

        string[] lines = File.ReadAllLines(store.FilePath!);

        Assert.Equal("sinkhole-prefs 1", lines[0]);
        Assert.Contains("int\tlevel\t7", lines);
        Assert.Contains("string\tlevel_order\t1|1005", lines);
        // The checksum is the last line, and SHA-256 gives 32 bytes, hence 64 hex digits.
        Assert.Matches("^sha256\t[0-9a-f]{64}$", lines[^1]);
    }

    [Fact]
    public void EverySave_KeepsThePreviousFileAsBackup_AndLeavesNoTemporaryFile()
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        store.SetInt("level", 1);
        // The first save has no earlier file to keep.
        Assert.False(File.Exists(store.BackupPath));

        store.SetInt("level", 2);
        store.SetInt("level", 3);

        Assert.Equal(3, SettingsStore.OpenDirectory(_folder.Path).GetInt("level"));
        // After saving 1, 2 and 3, the file holds 3 and the backup 2; the 1 is gone.
        Assert.Equal(2, SettingsStore.Open(store.BackupPath!).GetInt("level"));
        Assert.Equal(["prefs.txt", "prefs.txt.bak"], _folder.Names());
    }

    [Fact]
    public void SameValueAgain_DoesNotRewriteTheFile()
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        // The batch turns both changes into one save, so no backup exists yet and a later one
        // would betray a second save.
        using (store.BeginBatch())
        {
            store.SetInt("IsSoundOn", 1);
            // NaN is not equal to itself under ==, so a plain comparison would take it for a
            // change every time.
            store.SetFloat("volume", float.NaN);
        }
        DateTime written = File.GetLastWriteTimeUtc(store.FilePath!);
        // Moving the time back an hour makes a rewrite visible even where file times are coarse.
        File.SetLastWriteTimeUtc(store.FilePath!, written.AddHours(-1));

        store.SetInt("IsSoundOn", 1);
        store.SetFloat("volume", float.NaN);

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(store.FilePath!));
        Assert.False(File.Exists(store.BackupPath));
    }

    [Fact]
    public void Batch_SavesOnceWhenTheOutermostBatchEnds()
    {
        SettingsStore store = SettingsStore.OpenDirectory(_folder.Path);
        store.SetInt("levelmax", 0);

        using (store.BeginBatch())
        {
            store.SetInt("levelmax", 114);
            using (store.BeginBatch())
                store.SetInt("leveldif", 114);
            // Ending the inner batch saves nothing; the disk still lacks the key.
            Assert.False(SettingsStore.OpenDirectory(_folder.Path).HasKey("leveldif"));
        }

        SettingsStore reopened = SettingsStore.OpenDirectory(_folder.Path);
        Assert.Equal(114, reopened.GetInt("levelmax"));
        Assert.Equal(114, reopened.GetInt("leveldif"));
        // The backup still holds the 0 from before the batch. Had the inner batch saved as well,
        // the backup would hold 114.
        Assert.Equal(0, SettingsStore.Open(store.BackupPath!).GetInt("levelmax", -1));
    }

    [Fact]
    public void FailedSave_IsLoggedOnce_KeepsValuesInMemory_AndIsRetriedOnTheNextChange()
    {
        string folder = Path.Combine(_folder.Path, "data");
        SettingsStore store = SettingsStore.OpenDirectory(folder);
        store.SetInt("level", 1);
        Directory.Delete(folder, recursive: true);
        // A plain file where the folder was makes saving fail for any user, root included, with no
        // change of permissions.
        File.WriteAllText(folder, "a file where the folder was");

        using var log = new LogCapture();
        store.SetInt("level", 2);
        store.SetInt("level", 3);

        Assert.Equal(3, store.GetInt("level"));
        // Both changes fail to save, but only the first failure is logged.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // One further change is enough to write level 3 as well, which had been held only in
        // memory.
        store.SetInt("leveldif", 9);

        SettingsStore reopened = SettingsStore.OpenDirectory(folder);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(9, reopened.GetInt("leveldif"));
    }

    [Fact]
    public void InMemoryStore_TouchesNoFile()
    {
        var store = new SettingsStore();
        store.SetInt("level", 4);

        Assert.Null(store.FilePath);
        Assert.Equal(4, store.GetInt("level"));
    }
}
