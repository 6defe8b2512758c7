/*
 * Feeds random level orders and saved counters to the code that picks and builds the next run of
 * stages. One property works on GameDataManager alone: it writes the order and counters to Prefs,
 * then asks GetLevelData for a run and compares the answer with the static GameDataManager.array.
 * The other loads a whole game scene from an order and looks at the stages it built. Both draw
 * stage names from the shared Name generator, and Prefs and the array are process-wide, so a case
 * must set them up before it asks.
 */
using System.Diagnostics;
using CsCheck;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Storage;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Fuzz;

/// <summary>
/// Level-order texts and saved counters of any kind: the next run is always one of the order's runs (or the
/// fallback stage), and any run of names, present or not, builds in the game scene and plays on.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class LevelOrderFuzzTests
{
    /// <summary>
    /// None of these holds a '|' or a ',', so a name put into an order stays one name when the
    /// order is split again.
    /// </summary>
    private static readonly string[] OddNames =
    [
        "", "1-1", "missing", "..", "../Levels/1-1", "../../../etc/passwd", "/etc/passwd", "Levels/1-2", " 1-2", "1-2\n",
        "1-2\r", "a\0b", "CON", "1-1.txt", "%2e%2e", "Zoë", new string('9', 300),
    ];

    /// <summary>
    /// Three draws in five are shipped stage names, so most generated runs mix stages that exist
    /// with names that may not.
    /// </summary>
    private static readonly Gen<string> Name = Gen.Frequency(
        (3, Gen.Int[0, ShippedTexts.StageNames.Count - 1].Select(i => ShippedTexts.StageNames[i])),
        (2, Gen.Int[0, OddNames.Length - 1].Select(i => OddNames[i])));

    /// <summary>
    /// Null means the counter is not stored at all, which differs from a stored 0.
    /// </summary>
    private static readonly Gen<int?> Counter = Gen.Frequency(
        (1, Gen.Bool.Select(_ => (int?)null)),
        (3, Gen.OneOf<int?>(-1, 0, 1, 5, 6, 113, 114, 115, 116, 251, 252, 253, 254, int.MaxValue, int.MinValue, int.MaxValue - 1)),
        (2, Gen.Int.Select(i => (int?)i)));

    [Fact]
    public void Any_order_and_counters_give_one_of_the_orders_runs()
    {
        Gen<string> tokens = TextMutation.Tokens(false, ["|", ",", "||", ",,", "1-1", "2050", "..", " "], TextMutation.Awkward);
        Gen<string> orders = Gen.Frequency(
            (4, TextMutation.Of([ShippedLevelOrder.Text, "x|a,b|c", "|", "", "1-1", "h|1-1,1-2,1-3"], tokens, maxEdits: 6, maxLength: 20_000)),
            (1, Name.Array[0, 12].Select(names => string.Join('|', names))));
        Gen<(string, int?, int?, int?)> cases = Gen.Select(orders, Counter, Counter, Counter);
        FuzzBudget.Run("level order and counters, next run", cases, c =>
        {
            (string order, int? level, int? dif, int? max) = c;
            // Comes before the Prefs writes, so that a counter drawn as null is missing and not
            // left over from the case before.
            ProcessState.Reset();
            using var log = new LogCapture();
            Prefs.SetString("level_order", order);
            if (level is int l)
                Prefs.SetInt("level", l);
            if (dif is int d)
                Prefs.SetInt("leveldif", d);
            if (max is int m)
                Prefs.SetInt("levelmax", m);

            GameDataManager keeper = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
            // A retry asks again: past the end of the order each ask may draw a different run.
            for (int ask = 0; ask < 3; ask++)
            {
                string run = keeper.GetLevelData(GameConfig.LevelToOpen);
                Assert.True(run == "1-1" || GameDataManager.array.Contains(run), $"run '{run}' is not in the order");
            }
            Assert.NotEmpty(GameDataManager.array);
            // The text before the first '|' is not a run: "x|a,b|c" gives the runs "a,b" and "c",
            // and "|" gives one empty run. Without a '|' only the check for a non-empty array
            // applies.
            if (order.Contains('|'))
                Assert.Equal(order.Split('|')[1..], GameDataManager.array);
            Assert.DoesNotContain(log.Lines, x => x.Level == LogLevel.Error);
        }, shortCases: 400, Print);
    }

    [Fact]
    public void Any_run_of_names_builds_in_the_game_scene_and_plays_on()
    {
        // Names "1-1" and "missing" with one more run give "h|1-1,missing|1-2"; the scene is
        // expected to open the run right after "h".
        Gen<string> orders = Gen.Select(Name.Array[1, 5], Gen.Int[0, 2],
            (names, more) => "h|" + string.Join(',', names) + string.Concat(Enumerable.Repeat("|1-2", more)));
        FuzzBudget.Run("level order runs, game scene", orders, order =>
        {
            using var log = new LogCapture();
            var clock = Stopwatch.StartNew();
            GameController gc = FuzzGameScene.Load(order);
            FuzzGameScene.Run(5);
            clock.Stop();

            // An empty name still counts, since splitting "" gives one element; a stage is
            // expected for each name, and each must hold at least one block.
            string[] names = order.Split('|')[1].Split(',');
            Assert.Equal(names.Length, gc.levels.Length);
            foreach (SceneObject stage in gc.levels)
                Assert.NotEmpty(stage.GetComponentsInChildren<Block>());
            Assert.NotNull(gc.CurrentLevel);
            Assert.DoesNotContain(log.Lines, x => x.Level == LogLevel.Error);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"loading took {clock.Elapsed.TotalSeconds:F1} s");
        }, shortCases: 8, Print);
    }

    /// <summary>
    /// Escapes line breaks and NUL, so a failing order prints on one line with its odd characters
    /// visible.
    /// </summary>
    private static string Print<T>(T value) =>
        (value?.ToString() ?? "null").Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal).Replace("\0", "\\0", StringComparison.Ordinal);
}
