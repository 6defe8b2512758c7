/*
 * Checks the settings file at two levels. The round trip uses SettingsFileFormat alone, writing
 * entries to bytes and reading them back in memory. The other property works on disk: it saves
 * twice through a SettingsStore so that a backup exists, edits the main file's bytes, reopens it
 * and compares the store with either the edited file or the backup. LastWins, Same and AssertHolds
 * define what "the same settings" means for both, and FileEdit supplies the changes. Each disk
 * case has its own temporary folder, deleted even when a check fails.
 */
using System.Security.Cryptography;
using System.Text;
using CsCheck;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// The settings file: any keys and values come back from the file as they were stored, and a file changed in any
/// way either loads as what it now says or is set aside with one log line while the backup loads; saving goes on
/// and nothing the store held is lost.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class SettingsFileFuzzTests
{
    /// <summary>
    /// Serves for keys as well as values, with weight on what a line-based, tab-separated format
    /// must escape: tabs, line breaks, backslashes and lone surrogates.
    /// </summary>
    private static readonly Gen<string> Text = Gen.Frequency(
        (3, Gen.String),
        (2, Gen.OneOf<string>("", "level", "level_order", "\t", "\n", "\\", "\\u00", "a\tb\nc\\d", "\uD800", "\uDC00x", "😀", "\0", "\r\n", "# no comment", "sha256\t")),
        (1, Gen.Char.Array[0, 300].Select(c => new string(c))));

    private static readonly Gen<SettingEntry> Entry = Gen.Frequency(
        (2, Gen.Select(Text, Gen.Int, SettingEntry.ForInt)),
        (1, Gen.Select(Text, Gen.Float, SettingEntry.ForFloat)),
        (3, Gen.Select(Text, Text, SettingEntry.ForString)));

    [Fact]
    public void Any_keys_and_values_come_back_from_the_file_as_stored()
    {
        FuzzBudget.Run("settings file, round trip", Entry.Array[0, 20], entries =>
        {
            // Random keys can repeat, so duplicates are collapsed first and the file is written
            // with one entry per key.
            Dictionary<string, SettingEntry> stored = LastWins(entries);
            byte[] file = SettingsFileFormat.Write(stored.Values);
            Assert.True(SettingsFileFormat.TryRead(file, out List<SettingEntry> read, out string problem), problem);
            // With equal counts settled, the loop looks up each key that was read; a key that was
            // never stored makes the lookup throw and fails the case.
            Assert.Equal(stored.Count, read.Count);
            foreach (SettingEntry e in read)
                Assert.True(Same(stored[e.Key], e), $"'{e.Key}' came back as {e.ValueText}");
        }, shortCases: 500);
    }

    [Fact]
    public void A_changed_file_loads_as_it_now_reads_or_is_set_aside_and_the_backup_loads()
    {
        // The earlier set may be empty, but the later one has at least one entry, so the second
        // batch always stores something.
        Gen<(SettingEntry[], SettingEntry[], Func<byte[], byte[]>)> cases = Gen.Select(Entry.Array[0, 8], Entry.Array[1, 8], FileEdit());
        FuzzBudget.Run("settings file, changed on disk", cases, c =>
        {
            (SettingEntry[] earlier, SettingEntry[] later, Func<byte[], byte[]> edit) = c;
            ProcessState.Reset();
            string folder = Directory.CreateTempSubdirectory("sinkhole-fuzz-prefs-").FullName;
            try
            {
                string path = Path.Combine(folder, SettingsStore.FileName);
                SettingsStore writer = SettingsStore.Open(path);
                Store(writer, earlier);
                Store(writer, later); // the earlier file becomes the backup
                // The expected content is read from the backup file itself, before the main file
                // is edited, so the test need not work out what was saved there.
                Dictionary<string, SettingEntry> backupHolds = LastWins(SettingsStore.Open(writer.BackupPath!).Entries);
                byte[] changed = edit(File.ReadAllBytes(path));
                File.WriteAllBytes(path, changed);

                // Capture begins after the setup, so the line counts below cover only the opening
                // of the changed file.
                using var log = new LogCapture();
                SettingsStore loaded = SettingsStore.Open(path);

                // TryRead decides which outcome to expect. An edit may change nothing or leave a
                // readable file, and then the store must load it without a log line.
                if (SettingsFileFormat.TryRead(changed, out List<SettingEntry> now, out _))
                {
                    Assert.Empty(log.Lines);
                    AssertHolds(LastWins(now), loaded);
                }
                else
                {
                    Assert.Single(log.Lines);
                    AssertHolds(backupHolds, loaded);
                    // Exactly one file may be set aside, and it must hold the changed bytes
                    // unaltered.
                    string aside = Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));
                    Assert.Equal(changed, File.ReadAllBytes(aside));
                }

                // Saving goes on, and a reopened store holds everything the loaded one did.
                Dictionary<string, SettingEntry> before = LastWins(loaded.Entries);
                // This is set outside a batch and the file is reopened at once, so the value must
                // have reached the disk by the time SetInt returns. The snapshot in before is
                // taken first and then given the same key, replacing one that may already be
                // there.
                loaded.SetInt("fuzz.after", 7);
                SettingsStore reopened = SettingsStore.Open(path);
                Assert.Equal(7, reopened.GetInt("fuzz.after"));
                before["fuzz.after"] = SettingEntry.ForInt("fuzz.after", 7);
                AssertHolds(before, reopened);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }, shortCases: 60);
    }

    /// <summary>Edits of a file's bytes: its text edited (with the checksum left or made to match), or raw bytes cut or changed.</summary>
    private static Gen<Func<byte[], byte[]>> FileEdit()
    {
        Gen<string> tokens = TextMutation.Tokens(true, ["\t", "\n", "int", "float", "string", "\\", "\\t", "\\u", "#", "sinkhole-prefs 2", "sha256\t"], TextMutation.Awkward);
        Gen<Func<string, string>> textEdit = TextMutation.Editor(tokens, maxEdits: 4, maxLength: 100_000);
        // Picks one of three edits with equal chance: text edited by tokens, one byte overwritten,
        // or the end cut off. For a 10-byte file, 0.5 overwrites the byte at index 5 or keeps the
        // first five bytes.
        return Gen.OneOf(
            Gen.Select(textEdit, Gen.Bool, (edit, resign) => (Func<byte[], byte[]>)(bytes =>
            {
                // Goes through text and back, so a lone surrogate put in by a token ends up as the
                // bytes of the replacement character.
                byte[] edited = Encoding.UTF8.GetBytes(edit(Encoding.UTF8.GetString(bytes)));
                // With a matching checksum the edited lines themselves are put to the test;
                // without it, the stale checksum is.
                return resign ? Resign(edited) : edited;
            })),
            Gen.Select(Gen.Double[0, 1], Gen.Byte, (at, b) => (Func<byte[], byte[]>)(bytes =>
            {
                byte[] copy = [.. bytes];
                // An empty file has no byte to change, and the Min keeps a position of 1.0 on the
                // last byte.
                if (copy.Length > 0)
                    copy[Math.Min(copy.Length - 1, (int)(at * copy.Length))] = b;
                return copy;
            })),
            Gen.Double[0, 1].Select(at => (Func<byte[], byte[]>)(bytes => bytes[..(int)(at * bytes.Length)])));
    }

    /// <summary>
    /// Replaces the last line with a checksum of everything before it, whatever that line held.
    /// </summary>
    private static byte[] Resign(byte[] file)
    {
        // Starts the backward search one before the final byte, to skip the closing line break: in
        // "ab\ncd\n" it finds index 2, so the last line starts at 3. With no earlier line break
        // the result is 0 and the body is empty. Files under two bytes are handled apart because
        // the start index would be negative.
        int checksumLine = file.Length < 2 ? 0 : Array.LastIndexOf(file, (byte)'\n', file.Length - 2) + 1;
        byte[] body = file[..checksumLine];
        return [.. body, .. Encoding.ASCII.GetBytes("sha256\t" + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")];
    }

    /// <summary>
    /// The batch is disposed when the method returns, so callers can read the file right after the
    /// call.
    /// </summary>
    private static void Store(SettingsStore store, SettingEntry[] entries)
    {
        using SettingsBatch batch = store.BeginBatch();
        foreach (SettingEntry e in entries)
        {
            // Strings are the default case, so a new SettingKind needs a case of its own here or
            // it is stored as a string.
            switch (e.Kind)
            {
                case SettingKind.Int: store.SetInt(e.Key, e.IntValue); break;
                case SettingKind.Float: store.SetFloat(e.Key, e.FloatValue); break;
                default: store.SetString(e.Key, e.StringValue); break;
            }
        }
    }

    /// <summary>
    /// Equal counts plus a match for each expected key mean that the store holds nothing extra
    /// either.
    /// </summary>
    private static void AssertHolds(Dictionary<string, SettingEntry> expected, SettingsStore store)
    {
        Dictionary<string, SettingEntry> held = LastWins(store.Entries);
        Assert.Equal(expected.Count, held.Count);
        foreach ((string key, SettingEntry e) in expected)
            Assert.True(held.TryGetValue(key, out SettingEntry h) && Same(e, h), $"'{key}' is not held as stored");
    }

    /// <summary>
    /// Mirrors setting a key twice: (a, 1) followed by (a, 2) leaves a = 2.
    /// </summary>
    private static Dictionary<string, SettingEntry> LastWins(IEnumerable<SettingEntry> entries)
    {
        var byKey = new Dictionary<string, SettingEntry>(StringComparer.Ordinal);
        foreach (SettingEntry e in entries)
            byKey[e.Key] = e;
        return byKey;
    }

    /// <summary>
    /// An int 1 and a float 1 differ because the kinds differ. Any NaN equals any other, and 0
    /// equals -0, so neither NaN bits nor the sign of zero are checked.
    /// </summary>
    private static bool Same(SettingEntry a, SettingEntry b) =>
        a.Kind == b.Kind && a.Key == b.Key && a.IntValue == b.IntValue && a.StringValue == b.StringValue
        && (a.FloatValue.Equals(b.FloatValue) || (float.IsNaN(a.FloatValue) && float.IsNaN(b.FloatValue)));
}
