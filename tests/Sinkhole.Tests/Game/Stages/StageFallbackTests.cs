/*
 * Runs the whole game scene in a GameSceneHarness, which takes stage texts by name and a
 * comma-separated run of stage names, and reads the outcome from the log and the controller's
 * current level. The tests tell the stages apart by their blocks: Fallback has three, Small has
 * two. The LogCapture is made before the harness so that messages from its set-up are caught too.
 * Nothing moves until RunSeconds is called.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Game.Flow;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Stages;

/// <summary>A stage that cannot be played (missing, or one the physics fails on) is played as the stage "1-1", and the log says so with its name.</summary>
public sealed class StageFallbackTests
{
    /// <summary>
    /// One target and two forbidden blocks, so the totals 1 and 2 can come only from this stage and
    /// not from Small.
    /// </summary>
    private const string Fallback = "B,0.2@0.2@0.2,0@0.1@0,0,0;B,0.2@0.2@0.2,0.4@0.1@0,0,1;B,0.2@0.2@0.2,-0.4@0.1@0,0,1;";
    /// <summary>
    /// Two targets and no forbidden block.
    /// </summary>
    private const string Small = "B,0.2@0.2@0.2,0@0.1@0.4,0,0;B,0.2@0.2@0.2,0.3@0.1@0.4,0,0;";

    [Fact]
    public void A_missing_stage_is_logged_with_its_name_and_played_as_1_1()
    {
        using var log = new LogCapture();
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["1-1"] = Fallback }, "nosuch");
        game.RunSeconds(0.1f);

        Assert.Contains(log.Problems, p => p.Contains("Stage 'nosuch' is missing or unreadable", StringComparison.Ordinal) && p.Contains("'1-1'", StringComparison.Ordinal));
        Assert.Equal(3, game.Controller.CurrentLevel!.SceneObject.GetComponentsInChildren<Block>().Count);
    }

    [Fact]
    public void A_run_naming_hundreds_of_stages_builds_twelve_with_one_log_line()
    {
        using var log = new LogCapture();
        // One name repeated 300 times: the limit of twelve applies to the entries of the run, not
        // to the different stages in it.
        string run = string.Join(',', Enumerable.Repeat("s", 300));
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = Small }, run);
        game.RunSeconds(0.1f);

        Assert.Equal(12, game.Controller.levels.Length);
        Assert.Single(log.Problems, p => p.Contains("names 300 stages; building the first 12", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stage_that_is_a_link_to_a_device_is_refused_at_once_and_played_as_1_1()
    {
        using var log = new LogCapture();
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["1-1"] = Fallback }, "endless");
        // The link is made before the first frame, so it is in place when the frames run.
        // /dev/zero has no end, so a plain read of it would never return; the refusal has to come
        // before any reading.
        File.CreateSymbolicLink(Path.Combine(TextResources.Root, "Levels", "endless.txt"), "/dev/zero");

        game.RunSeconds(0.1f);

        Assert.Contains(log.Problems, p => p.Contains("resource 'Levels/endless' unreadable: it is a device", StringComparison.Ordinal));
        Assert.Contains(log.Problems, p => p.Contains("Stage 'endless' is missing or unreadable", StringComparison.Ordinal));
        Assert.Equal(3, game.Controller.CurrentLevel!.SceneObject.GetComponentsInChildren<Block>().Count);
    }

    [Fact]
    public void A_stage_the_physics_fails_on_is_dropped_and_played_as_1_1()
    {
        using var log = new LogCapture();
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["1-1"] = Fallback, ["small"] = Small }, "small");
        game.RunSeconds(0.1f);
        // The stage has to be up and running before it is spoiled. The reference stays good
        // afterwards, because the fallback blocks are built into this same Level.
        Level stage = game.Controller.CurrentLevel!;
        // A block of a size the physics library refuses, as a record past the reader's ranges would make.
        stage.SceneObject.GetComponentsInChildren<Block>()[0].Transform.LocalScale = new Vector3(1e10f);

        game.RunSeconds(1f);

        Assert.Contains(log.Problems, p => p.Contains("Stage 'small' dropped: the physics failed on it", StringComparison.Ordinal));
        Assert.Equal(3, stage.SceneObject.GetComponentsInChildren<Block>().Count);
        // The totals are counted anew for the fallback; Small's would be 2 and 0.
        Assert.Equal(1, stage.totalKills);
        Assert.Equal(2, stage.totalSaves);
        // The error count is taken once the stage has been dropped. Two more seconds must add
        // nothing, so the failure does not come back frame after frame.
        int errors = log.Errors;
        game.RunSeconds(2f);
        Assert.Equal(errors, log.Errors);
        // The failure has to be handled as a physics failure of the stage, not surface as an error
        // from a component's hook.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("hook failed", StringComparison.Ordinal));
    }
}
