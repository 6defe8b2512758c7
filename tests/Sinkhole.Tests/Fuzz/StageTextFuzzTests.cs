/*
 * Feeds randomly edited stage texts to Level.GenerateLevelWithCSV and checks what comes out. Each
 * test only puts a generator together; FuzzBudget.Run then hands the cases to a check, one after
 * another. BuildsOrSkipsEveryRecord builds under a bare scene object and balances the records
 * against blocks and log lines, while BuildsAndSteps builds inside a platform and runs 30 frames
 * of the game loop. The generated-record test does its own build, because it knows the layer,
 * scale and height to expect. These routes share process-wide state, so each case begins with
 * ProcessState.Reset.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CsCheck;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;
using Sinkhole.Scenes;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// Stage texts edited at random, from the shipped stages: every record is either built into a block or skipped with
/// a log line, nothing throws, every block ends at a finite place, and no build stalls.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class StageTextFuzzTests : IDisposable
{
    // Up to about 900 records: well above any shipped stage (383), below any cap on the records read from one stage.
    private const int MaxLength = 36_000;
    /// <summary>
    /// Bounds the copying of records in SaneRecordEdits; the other generators are held down by
    /// MaxLength. The copy loop tests the size it would reach before it copies, so 675 records may
    /// still grow to 900 and 676 may not.
    /// </summary>
    private const int MaxRecords = 900;
    /// <summary>
    /// Wall time for one case: the build alone in BuildsOrSkipsEveryRecord, the build and 30 frames
    /// together in BuildsAndSteps.
    /// </summary>
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Pieces of the record format itself. A stray ";" splits a record in two, a "," shifts the
    /// fields after it and an "@" adds a part to a triple, so edits disturb the shape of the text
    /// and not just its values.
    /// </summary>
    private static readonly string[] Structure = [";", ",", "@", "B", "S", "C", "P", "b", "X", "0", "1", "00", "0.1", "-0.25", "1.5", "90"];

    // No exponent: inserted digits stay within a few orders of magnitude of the shipped numbers.
    private static readonly Gen<string> SaneTokens = Gen.Frequency(
        (8, TextMutation.Tokens(false, Structure, TextMutation.Awkward.Where(t => !HasSurrogate(t)).ToArray())),
        (1, Gen.String[Gen.Char["0123456789.-"], 1, 6]));

    /// <summary>
    /// xUnit makes a new instance for each test, so a test has a folder of its own, and the cases
    /// of that test share one log file.
    /// </summary>
    private readonly string _logFolder = Directory.CreateTempSubdirectory("sinkhole-fuzz-log-").FullName;

    public StageTextFuzzTests()
    {
        // The real log path: every skipped record is written to a log file too.
        Log.OpenFile(Path.Combine(_logFolder, "log.txt"));
    }

    public void Dispose()
    {
        // The file is closed before its folder goes, since some systems refuse to delete a file
        // that is still open.
        Log.CloseFile();
        Directory.Delete(_logFolder, recursive: true);
    }

    [Fact]
    public void Edited_stage_texts_are_built_or_skipped_record_by_record()
    {
        Gen<string> texts = TextMutation.Of(ShippedTexts.StageTexts, SaneTokens, maxEdits: 8, MaxLength);
        FuzzBudget.Run("stage text, build", texts, BuildsOrSkipsEveryRecord, shortCases: 150, Shorten);
    }

    [Fact]
    public void Stage_texts_with_huge_numbers_are_built_or_skipped_record_by_record()
    {
        // Some of these tokens do two things at once: "1,5" holds a field separator, so inserting
        // it also moves the later fields along by one.
        Gen<string> tokens = TextMutation.Tokens(false, Structure, TextMutation.WildNumbers);
        Gen<string> texts = TextMutation.Of(ShippedTexts.StageTexts, tokens, maxEdits: 8, MaxLength);
        FuzzBudget.Run("stage text with huge numbers, build and step", texts, text =>
        {
            // Both checks reset the process state themselves, so the second builds the same text
            // afresh and sees nothing of the first.
            BuildsOrSkipsEveryRecord(text);
            BuildsAndSteps(text);
        }, shortCases: 60, Shorten);
    }

    [Fact]
    public void Stage_texts_with_halves_of_character_pairs_are_built_or_skipped_record_by_record()
    {
        // Edits work on single UTF-16 units, so one that lands in the middle of the run of pairs
        // leaves lone halves behind, besides those inserted on purpose.
        Gen<string> tokens = TextMutation.Tokens(true, Structure, ["\U0001F600", "\uD800", "\uDC00", "😀😀😀😀😀😀😀😀"]);
        Gen<string> texts = TextMutation.Of(ShippedTexts.StageTexts, tokens, maxEdits: 8, MaxLength);
        FuzzBudget.Run("stage text with character pairs, build", texts, BuildsOrSkipsEveryRecord, shortCases: 150, Shorten);
    }

    [Fact]
    public void Edited_stages_build_into_a_platform_and_step_without_failing()
    {
        FuzzBudget.Run("stage records, build and step", SaneRecordEdits(), BuildsAndSteps, shortCases: 12, Shorten);
    }

    [Fact]
    public void Generated_well_formed_records_build_one_block_each_with_their_role_and_scale_lowest_centre_at_half_height()
    {
        // "R" with the invariant culture writes a float so that it parses back to the same value,
        // which is what lets the scales be compared exactly below.
        Gen<string> number = Gen.Float[-3f, 3f].Select(f => f.ToString("R", CultureInfo.InvariantCulture));
        Gen<string> size = Gen.Float[0.02f, 1.5f].Select(f => f.ToString("R", CultureInfo.InvariantCulture));
        Gen<string> record = Gen.Select(Gen.OneOf<string>("B", "S", "C", "P", "b", "Q", ""), Gen.Select(size, size, size), Gen.Select(number, number, number),
            Gen.Float[-720f, 720f], Gen.OneOf<string>("0", "1", "00", ""),
            (shape, scale, at, heading, role) => string.Join(',', shape, $"{scale.Item1}@{scale.Item2}@{scale.Item3}",
                $"{at.Item1}@{at.Item2}@{at.Item3}", heading.ToString("R", CultureInfo.InvariantCulture), role));
        FuzzBudget.Run("stage text, generated records", record.Array[1, 60], generated =>
        {
            // Each on a cell of its own, 1.7 apart (a block reaches at most 1.06 from its centre), so none stands
            // inside another and the builder leaves none out.
            string[] records = [.. generated.Select((r, i) => Spaced(r, i))];
            ProcessState.Reset();
            var stageObject = new SceneObject("Stage");
            stageObject.Transform.Position = new Vector3(0f, 3f, 14.174f);
            Level level = stageObject.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
            level.GenerateLevelWithCSV(string.Concat(records.Select(r => r + ";")));

            // The checks pair blocks[i] with records[i], so they rely on the children coming back
            // in record order.
            List<Block> blocks = stageObject.GetComponentsInChildren<Block>();
            Assert.Equal(records.Length, blocks.Count);
            for (int i = 0; i < records.Length; i++)
            {
                string[] f = records[i].Split(',');
                // Only a role of exactly "0" gives layer 9; "1", "00" and an empty role give layer
                // 10.
                Assert.Equal(f[4] == "0" ? 9 : 10, blocks[i].SceneObject.Layer);
                string[] scale = f[1].Split('@');
                Assert.Equal(new Vector3(Parse(scale[0]), Parse(scale[1]), Parse(scale[2])), blocks[i].Transform.LocalScale);
            }
            // The stage is lifted or lowered until its lowest block's centre is half that block's height above 0.
            // Blocks within a hair of the lowest count as tied (the heights are compared where the stage stood).
            float bottom = blocks.Min(b => b.Transform.Position.Y);
            Assert.Contains(blocks, b => b.Transform.Position.Y - bottom < 1e-4f
                && MathF.Abs(b.Transform.Position.Y - 0.5f * b.Transform.LossyScale.Y) < 1e-4f);
        }, shortCases: 200);
    }

    private static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    // Moves a record's block to cell i of an 8-wide grid, keeping a tenth of its drawn place as a jitter.
    private static string Spaced(string record, int i)
    {
        // Record 10 falls in column 2, row 1, so its x is 3.4 - 6 = -2.6 and its z is 1.7 - 6 =
        // -4.3, each give or take 0.3. Two neighbours can therefore close in by 0.6 at most, which
        // leaves 1.1 between their centres. The height is kept as drawn.
        string[] f = record.Split(',');
        string[] at = f[2].Split('@');
        float x = 0.1f * Parse(at[0]) + 1.7f * (i % 8) - 6f;
        float z = 0.1f * Parse(at[2]) + 1.7f * (i / 8) - 6f;
        f[2] = string.Create(CultureInfo.InvariantCulture, $"{x:R}@{at[1]}@{z:R}");
        return string.Join(',', f);
    }

    // The builder's one line for the blocks it left out because they would stand inside another.
    private static int Overlapping(LogCapture log)
    {
        foreach (var line in log.Lines)
        {
            // The match starts at the space before "blocks", so the number is what lies between
            // that space and the one before it. With "12 blocks that would…" the slice is "12".
            // The parse depends on this wording, and a change to the message makes the count fall
            // to 0 and the balance in BuildsOrSkipsEveryRecord fail.
            int at = line.Message.IndexOf(" blocks that would stand inside another block", StringComparison.Ordinal);
            if (at > 0)
                return int.Parse(line.Message[(line.Message.LastIndexOf(' ', at - 1) + 1)..at], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    private static void BuildsOrSkipsEveryRecord(string text)
    {
        ProcessState.Reset();
        var stageObject = new SceneObject("Stage");
        Level level = stageObject.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        level.stageName = "fuzz";
        // Capturing starts after the set-up, so the counts below cover the build's lines.
        using var log = new LogCapture();

        var clock = Stopwatch.StartNew();
        level.GenerateLevelWithCSV(text);
        clock.Stop();

        // Counts the semicolons: "a;b;c" has two records, and the unclosed tail is expected to
        // yield neither a block nor a skip line. An empty record between two semicolons does
        // count.
        int records = text.Split(';').Length - 1;
        List<Block> blocks = stageObject.GetComponentsInChildren<Block>();
        int skipped = log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("skipped", StringComparison.Ordinal));
        // Ten records may end as 7 blocks, 2 warnings and an overlap line saying 1. A record lost
        // silently, or reported twice, breaks the sum.
        Assert.Equal(records, blocks.Count + skipped + Overlapping(log));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(IsFinite(level.Transform.Position), $"stage at {level.Transform.Position}");
        foreach (Block b in blocks)
            Assert.True(IsFinite(b.Transform.Position) && IsFinite(b.Transform.LossyScale), $"block at {b.Transform.Position}");
        Assert.True(clock.Elapsed < Stall, $"the build took {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static void BuildsAndSteps(string text)
    {
        ProcessState.Reset();
        // The physics is installed after the reset and before the platform is instantiated, so its
        // bodies belong to this case's world.
        CollisionMatrix.Apply(GameHost.InstallPhysics());
        SceneObject platformObject = Objects.Instantiate(PlatformTemplate.Create(BlockTemplates.Create()));
        Sinkhole.Game.Platform platform = platformObject.GetComponent<Sinkhole.Game.Platform>()!;
        Level level = platform.level!;
        level.stageName = "fuzz";
        level.platform = platform;

        var clock = Stopwatch.StartNew();
        level.GenerateLevelWithCSV(text);
        // These calls come between the build and the first frame, and their time counts towards
        // the stall limit together with the half second of game time stepped below.
        platform.setStart();
        platform.setEnd();
        level.enableLevel();
        for (int i = 0; i < 30; i++)
            GameLoop.Current.RunFrame(1f / 60f);
        clock.Stop();

        // Looks only at bodies still under the platform when the frames are over. How many records
        // became blocks is not checked here.
        foreach (RigidBody body in platformObject.GetComponentsInChildren<RigidBody>())
            Assert.True(IsFinite(body.Position), $"body at {body.Position}");
        Assert.True(clock.Elapsed < Stall, $"building and 30 frames took {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Shipped stages edited record by record, numbers kept within what a block on a platform can be.</summary>
    private static Gen<string> SaneRecordEdits()
    {
        Gen<string> number = Gen.Frequency(
            (3, Gen.Float[-3f, 3f].Select(f => f.ToString("R", CultureInfo.InvariantCulture))),
            (1, Gen.Float[0.01f, 1.5f].Select(f => f.ToString("R", CultureInfo.InvariantCulture))),
            (1, Gen.OneOf<string>("0", "-0", "0.5", " 1", "1 ", "x", "", "1.2.3", "--1")));
        Gen<string> shape = Gen.OneOf<string>("B", "S", "C", "P", "b", "", " B", "Q");
        Gen<string> role = Gen.OneOf<string>("0", "1", "00", " 0", "", "2");
        // An edit is drawn as a function, because the record it will change is known only once the
        // stage and the place have been drawn. The five kinds change one part, the shape or the
        // role, drop a field, or add one.
        Gen<Func<string[], string[]>> recordEdit = Gen.OneOf(
            Gen.Select(Gen.Int[0, 4], Gen.Int[0, 2], number, (field, part, n) => (Func<string[], string[]>)(f => SetPart(f, field, part, n))),
            shape.Select(s => (Func<string[], string[]>)(f => Set(f, 0, s))),
            role.Select(r => (Func<string[], string[]>)(f => Set(f, 4, r))),
            Gen.Int[0, 4].Select(i => (Func<string[], string[]>)(f => [.. f.Where((_, k) => k != i)])),
            Gen.Const((Func<string[], string[]>)(f => [.. f, "extra"])));
        return Gen.Select(Gen.Int[0, ShippedTexts.StageTexts.Count - 1], Gen.Select(Gen.Double[0, 1], recordEdit).Array[1, 20], Gen.Int[0, 3], Gen.Bool,
            (seed, edits, copies, dropEnd) =>
            {
                // Drops whatever follows the last semicolon; the join below puts the closing one
                // back.
                List<string> records = [.. ShippedTexts.StageTexts[seed].Split(';')[..^1]];
                foreach ((double at, Func<string[], string[]> edit) in edits)
                {
                    // With 383 records a place of 0.5 picks record 191. A place of exactly 1 would
                    // point just past the end, hence the check. Several edits may hit one record
                    // and then build on each other.
                    int i = (int)(at * records.Count);
                    if (i < records.Count)
                        records[i] = string.Join(',', edit(records[i].Split(',')));
                }
                // Each pass appends a copy of the first third: 383 records become 510, then 680,
                // and a third pass is refused because it would reach 906.
                for (int c = 0; c < copies && records.Count * 4 / 3 <= MaxRecords; c++)
                    records.AddRange(records.Take(records.Count / 3));
                string text = string.Join(';', records) + ";";
                // Without its closing semicolon the last record becomes an unclosed tail.
                return dropEnd ? text.TrimEnd(';') : text;
            });
    }

    /// <summary>
    /// Changes the given array and returns it. An index past the end is ignored, since an earlier
    /// edit may have dropped fields.
    /// </summary>
    private static string[] Set(string[] fields, int index, string value)
    {
        if (index < fields.Length)
            fields[index] = value;
        return fields;
    }

    private static string[] SetPart(string[] fields, int field, int part, string value)
    {
        if (field >= fields.Length)
            return fields;
        // "1@2@3" with part 1 set to "x" becomes "1@x@3". A field without "@" has only part 0, so
        // part 0 replaces it whole and parts 1 and 2 leave it alone.
        string[] parts = fields[field].Split('@');
        if (part < parts.Length)
            parts[part] = value;
        fields[field] = string.Join('@', parts);
        return fields;
    }

    /// <summary>
    /// True for a whole pair as well as for a lone half, so SaneTokens loses both.
    /// </summary>
    private static bool HasSurrogate(string s) => s.Any(char.IsSurrogate);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A 1,000-character text prints as its first and last 200 characters around its length.
    /// Escaping comes after the cut, so the result can run somewhat longer.
    /// </summary>
    private static string Shorten(string text) =>
        (text.Length <= 400 ? text : text[..200] + $" ...({text.Length} chars)... " + text[^200..])
            .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal).Replace("\0", "\\0", StringComparison.Ordinal);
}
