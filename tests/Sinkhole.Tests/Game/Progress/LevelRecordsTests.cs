using Sinkhole.Game;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;
using Sinkhole.UI;
using static Sinkhole.Tests.Game.Progress.ProgressFixture;

namespace Sinkhole.Tests.Game.Progress;

/// <summary>What is kept of each won level (its run, theme, best and stars), and the levels won before it was kept.</summary>
public sealed class LevelRecordsTests
{
    public LevelRecordsTests() => FreshProcess();

    [Theory]
    [InlineData("1005;03;12.5;2", "1005", "03", 12.5, 2)]
    [InlineData("a,b;;;", "a,b", "", null, 0)]       // rebuilt from the order: no theme, nothing scored yet
    public void A_record_reads_back_as_it_was_written(string text, string stages, string theme, double? best, int stars)
    {
        LevelRecord record = LevelRecord.Parse(text)!.Value;
        Assert.Equal(new LevelRecord(stages, theme, best, stars), record);
        Assert.Equal(text, record.Format());
    }

    [Theory]
    [InlineData("")]
    [InlineData("1005;03;12.5")]          // a field short
    [InlineData(";03;;")]                 // no stages
    [InlineData("a,,b;03;;")]             // an empty stage name
    [InlineData("1005;03;-4;2")]
    [InlineData("1005;03;NaN;2")]
    [InlineData("1005;03;1;4")]           // more stars than there are
    [InlineData("1005;03;1;-1")]
    public void A_damaged_record_is_left_out_with_a_warning(string text)
    {
        Prefs.SetInt("level", 1);
        Prefs.SetString(LevelRecords.Key(1), text);
        using var log = new LogCapture();

        Assert.Null(LevelRecords.Get(1));
        Assert.Empty(LevelRecords.All());
        Assert.True(log.Any(Sinkhole.Platform.Diagnostics.LogLevel.Warning, "level 1"));
    }

    [Fact]
    public void Scoring_keeps_the_quickest_time_and_the_most_stars_and_says_when_a_best_was_beaten()
    {
        Prefs.SetInt("level", 3);
        Prefs.SetInt(OldLevels.RecordsFromKey, 1);
        LevelRecords.Won(3, ["a", "b"], "02");

        Assert.False(LevelRecords.Score(3, 9.5, 1));   // the first clear is no beaten best
        Assert.True(LevelRecords.Score(3, 8.0, 1));
        Assert.False(LevelRecords.Score(3, 8.0, 3));   // as fast is not faster; the stars still count
        Assert.False(LevelRecords.Score(3, 20.0, 2));
        Assert.Equal(new LevelRecord("a,b", "02", 8.0, 3), LevelRecords.Get(3));

        // A level with no record keeps nothing.
        Assert.False(LevelRecords.Score(2, 1.0, 3));
        Assert.Null(LevelRecords.Get(2));
        Assert.Equal(3, LevelRecords.StarTotal());
    }

    // The shipped order has 252 runs. In step (the counter equals the level), level N was run N - 1, level 253 was
    // run 0 again, and later ones were drawn at random; a counter out of step tells nothing.
    [Theory]
    [InlineData(3, 3, 114, new[] { 1, 2, 3 }, new[] { "1005", "1008", "1010" })]
    [InlineData(254, 254, 114, new[] { 1, 252, 253 }, new[] { "1005", "2099", "1005" })]
    [InlineData(2_000_000_000, 2_000_000_000, 114, new[] { 1, 253 }, new[] { "1005", "1005" })] // a counter gone wild: no hang
    [InlineData(130, 115, 114, new int[0], new string[0])]      // carried over from before the counter existed
    [InlineData(5, 5, 0, new int[0], new string[0])]           // the counter's own carry-over not done yet
    [InlineData(0, 0, 0, new int[0], new string[0])]
    public void Levels_won_before_records_are_rebuilt_where_the_order_tells_which_run_they_were(
        int level, int levelDif, int levelMax, int[] someLevels, string[] theirRuns)
    {
        Store(level: level, levelDif: levelDif, levelMax: levelMax);

        List<(int Level, LevelRecord Record)> all = LevelRecords.All();

        for (int i = 0; i < someLevels.Length; i++)
            Assert.Equal(new LevelRecord(theirRuns[i], "", null, 0), LevelRecords.Get(someLevels[i]));
        if (someLevels.Length == 0)
            Assert.Empty(all);
        else
            Assert.Equal(Math.Min(level, 253), all.Count);
        Assert.Equal(level + 1, Prefs.GetInt(OldLevels.RecordsFromKey));
    }

    [Fact]
    public void The_carry_over_is_done_once_so_a_later_skipped_level_is_not_taken_for_a_won_one()
    {
        Store(level: 2, levelDif: 2, levelMax: 114);
        Assert.Equal(2, LevelRecords.All().Count);

        // Level 3 skipped, level 4 won: the counters stay in step, but level 3 has no record of its own.
        Store(level: 4, levelDif: 4);
        LevelRecords.Won(4, ["1002"], "01");

        Assert.Equal([1, 2, 4], LevelRecords.All().Select(l => l.Level));
    }
}

/// <summary>The stars' thresholds, and the rim colours the star total unlocks.</summary>
public sealed class StarsAndSkinsTests
{
    public StarsAndSkinsTests() => FreshProcess();

    [Theory]
    [InlineData(9.9, 10.0, 3)]    // beat the built-in player
    [InlineData(10.0, 10.0, 2)]   // as fast is not beating it
    [InlineData(15.0, 10.0, 2)]   // within 1.5 times
    [InlineData(15.01, 10.0, 1)]
    [InlineData(60.0, 10.0, 1)]
    [InlineData(60.0, null, 3)]   // no reference time
    [InlineData(60.0, 0.0, 3)]
    public void Stars_come_from_the_clear_against_the_reference(double seconds, double? reference, int stars) =>
        Assert.Equal(stars, WinStars.For(seconds, reference));

    [Theory]
    [InlineData(0, 1, 30)]
    [InlineData(29, 1, 1)]
    [InlineData(30, 2, 30)]
    [InlineData(89, 3, 1)]
    [InlineData(180, 7, null)]
    [InlineData(999, 7, null)]
    public void Every_thirty_stars_unlock_a_rim_colour(int stars, int unlocked, int? toNext)
    {
        Assert.Equal(unlocked, HoleSkins.Unlocked(stars));
        Assert.Equal(toNext, HoleSkins.StarsToNext(stars));
        Assert.True(HoleSkins.All.Count >= 7, "the theme's rim and at least six to earn");
    }

    [Fact]
    public void A_rim_colour_is_picked_only_once_unlocked_and_kept_in_the_settings()
    {
        Assert.Equal(0, HoleSkins.Chosen(500));            // default: the theme's rim
        Assert.False(HoleSkins.Pick(2, 59));
        Assert.False(Prefs.HasKey(HoleSkins.Key));
        Assert.True(HoleSkins.Pick(2, 60));
        Assert.Equal(2, Prefs.GetInt(HoleSkins.Key));
        Assert.Equal(2, HoleSkins.Chosen(60));

        // Fewer stars than the pick needs (a level's record removed), or a value that is no skin: the theme's rim.
        Assert.Equal(0, HoleSkins.Chosen(59));
        Prefs.SetInt(HoleSkins.Key, 42);
        using var log = new LogCapture();
        Assert.Equal(0, HoleSkins.Chosen(500));
        Assert.Equal(1, log.Warnings);
    }

    [Fact]
    public void The_star_total_is_the_sum_of_every_won_levels_stars()
    {
        Store(level: 3, levelDif: 3, levelMax: 114);
        Prefs.SetInt(OldLevels.RecordsFromKey, 1);
        Prefs.SetString(LevelRecords.Key(1), "a;01;5;3");
        Prefs.SetString(LevelRecords.Key(3), "c;02;9;2");
        Prefs.SetString(LevelRecords.Key(4), "d;02;9;3");   // past the level reached: not won

        Assert.Equal(5, LevelRecords.StarTotal());
        Assert.Null(HoleSkins.CurrentRim());
    }
}
