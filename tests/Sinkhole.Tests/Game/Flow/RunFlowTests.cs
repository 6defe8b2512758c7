/*
 * Plays whole runs through the real scene and checks what the controller reports, saves and leaves
 * behind. Each test gives GameSceneHarness its stage texts, a level order and usually the same
 * scripted drag, then runs frames until an event shows up in game.Events or the time is up. The
 * harness records events in the order they are raised, so a test can compare the whole sequence.
 * In the level's lists, killBricks holds the targets still to sink and saveBricks the forbidden
 * blocks.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.Storage;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Flow;

/// <summary>Whole runs through the real scene, physics and pointer path, with stage texts made for each case.</summary>
public sealed class RunFlowTests
{
    // Four small targets in a tight cluster where the drag below brings the hole, one forbidden block far off.
    private const string Cluster =
        "B,0.1@0.1@0.1,-0.06@0.05@0.24,0,0;B,0.1@0.1@0.1,0.06@0.05@0.24,0,0;" +
        "S,0.1@0.1@0.1,-0.06@0.05@0.36,0,0;S,0.1@0.1@0.1,0.06@0.05@0.36,0,0;" +
        "B,0.12@0.12@0.12,0.85@0.06@1.6,0,1;";

    // Two forbidden blocks where the hole goes, a target far off.
    private const string Trap =
        "B,0.1@0.1@0.1,-0.05@0.05@0.3,0,1;B,0.1@0.1@0.1,0.05@0.05@0.3,0,1;" +
        "B,0.1@0.1@0.1,-0.85@0.05@1.6,0,0;";

    /// <summary>About 200 pixels up the screen moves the hole from its start to the cluster.</summary>
    private static IEnumerable<PointerEvent> DragToCluster() => GameSceneHarness.DragUp(0.5, 200f, 1.0, 9.0);

    [Fact]
    public void Sinking_every_target_wins_the_run_saves_progress_and_reports_in_order()
    {
        // The drag presses at 0.5 s, moves until 1.5 s and holds until 9.0 s, so the hole stays
        // under the cluster while the blocks drop.
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["c"] = Cluster }, "c", DragToCluster());
        game.RunUntil(() => game.Events.Contains("onGameWin"), maxSeconds: 12f);

        // The win is raised while the fourth block is still being handled, so that block's own
        // onObjectFallen is recorded after onGameWin. Code that listens to both must not expect
        // the last fall first.
        Assert.Equal(["onNewGame", "onGameStarted", "onObjectFallen", "onObjectFallen", "onObjectFallen", "onGameWin", "onObjectFallen"], game.Events);
        Assert.Equal(1, Prefs.GetInt("level"));
        Assert.Equal(1, Prefs.GetInt("leveldif"));
        Assert.Equal(1, GameConfig.LevelToOpen);
        Assert.Equal(0, GameController.GameIndex);
        // The one brick left is the forbidden block far off, which a win does not need to touch.
        Assert.Single(game.Controller.CurrentLevel!.saveBricks);
    }

    // The fail clip follows the sound switch and the vibration its own switch, once an attempt each.
    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void A_forbidden_block_loses_the_run_and_only_the_first_one_is_heard_and_felt(bool soundOn, bool vibrateOn, int failClips, int buzzes)
    {
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["t"] = Trap }, "t", DragToCluster());
        // The switches are set after the harness is built, because its constructor resets the
        // process state.
        SoundManager.IsSoundOn = soundOn;
        SoundManager.IsVibrateOn = vibrateOn;
        // Vibration.Count is a running total, so the test compares the difference from here.
        int vibrations = Vibration.Count;
        // Waits for both forbidden blocks. onGameOver is raised for each of them, while the fail
        // clip and the vibration must come from the first alone.
        game.RunUntil(() => game.Events.Count(e => e == "onGameOver") == 2, maxSeconds: 12f);

        Assert.Equal(2, game.Events.Count(e => e == "onGameOver"));
        Assert.Equal(buzzes, Vibration.Count - vibrations);
        Assert.Equal(failClips, game.Sounds.Count(c => c == "fail"));
        // Each block that fell in is heard dropping, forbidden ones too.
        Assert.Equal(soundOn ? 2 : 0, game.Sounds.Count(c => c == "drop"));
        Assert.False(PlayerController.Instance!.InputEnabled);
        Assert.Equal(0, Prefs.GetInt("level"));
    }

    // Only what drops through the opening counts. A block put beyond the far side (z = 3) or a side (x = 3) drops
    // off the edge at once: a target there leaves the stage unclearable, a forbidden one loses nothing.
    [Theory]
    [InlineData("B,0.16@0.16@0.16,0@0.08@3,0,0;", false)]
    [InlineData("B,0.16@0.16@0.16,3@0.08@0.3,0,0;", false)]
    [InlineData("B,0.16@0.16@0.16,0@0.08@3,0,1;", true)]
    public void A_block_off_the_platform_neither_clears_nor_loses_the_stage(string offPlatform, bool wins)
    {
        // The extra block joins Cluster's four targets and one forbidden block. An extra target
        // makes five, of which only four can be sunk; an extra forbidden block leaves the four
        // that are enough to win.
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["o"] = Cluster + offPlatform }, "o", DragToCluster());
        game.RunUntil(() => game.Events.Count(e => e == "onObjectFallen") == 4 || game.Events.Contains("onGameWin"), maxSeconds: 12f);
        // One more second gives a late win, loss or lost target time to show up before the test
        // asserts that there was none.
        game.RunSeconds(1f);

        Level stage = game.Controller.CurrentLevel!;
        Assert.Equal(4, game.Events.Count(e => e == "onObjectFallen"));
        Assert.DoesNotContain("onGameOver", game.Events);
        Assert.Equal(wins, game.Events.Contains("onGameWin"));
        Assert.Equal(wins ? [] : ["onTargetLost"], game.Events.Where(e => e == "onTargetLost"));
        Assert.Equal(wins ? 0 : 1, stage.lostKills);
        // Holds in all three cases: a lost target leaves the list as a sunk one does. An empty
        // list is therefore no proof of a win, and lostKills tells the two apart.
        Assert.Empty(stage.killBricks);
        Assert.Equal(wins ? 1 : 0, Prefs.GetInt("level"));
    }

    [Fact]
    public void Continuing_after_a_loss_lets_the_next_forbidden_block_buzz_again()
    {
        // The forbidden blocks lie at z 0.3, where the drag ends, and at z 1.2, out of the hole's
        // reach until the test moves it. That keeps the two losses apart, with the continue
        // between them.
        const string twoApart = "B,0.1@0.1@0.1,0@0.05@0.3,0,1;B,0.1@0.1@0.1,0@0.05@1.2,0,1;B,0.1@0.1@0.1,-0.85@0.05@1.6,0,0;";
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["t"] = twoApart }, "t", DragToCluster());
        int vibrations = Vibration.Count;
        game.RunUntil(() => game.Events.Contains("onGameOver"), maxSeconds: 12f);
        Assert.Equal(1, Vibration.Count - vibrations);

        game.Controller.continueGame();
        Assert.True(PlayerController.Instance!.InputEnabled);
        Transform hole = PlayerController.Instance.hole!;
        // Puts the hole straight under the second block, counted from the stage's own position, as
        // the scripted drag has no moves left to bring it there.
        hole.Position = new Vector3(0f, 0f, game.Controller.CurrentLevel!.Transform.Position.Z + 1.2f);
        game.RunUntil(() => game.Events.Count(e => e == "onGameOver") == 2, maxSeconds: 12f);
        // The second buzz shows that the limit of one belongs to an attempt and that continuing
        // starts a new one.
        Assert.Equal(2, Vibration.Count - vibrations);
    }

    [Fact]
    public void A_three_stage_run_changes_stage_on_the_timeline()
    {
        var stages = new Dictionary<string, string> { ["a"] = Cluster, ["b"] = Cluster, ["c"] = Cluster };
        using var game = new GameSceneHarness(stages, "a,b,c", DragToCluster());
        GameController gc = game.Controller;
        game.RunSeconds(GameSceneHarness.Frame);
        Assert.Equal(3, gc.levels.Length);
        // Stages stand in a row along Z, 14.174 apart: 0, 14.174 and 28.348. The offset sits on
        // the grandparent of the level's transform, so that is the one checked.
        for (int i = 0; i < 3; i++)
            Assert.Equal(new Vector3(0f, 0f, 14.174f * i), gc.levels[i].Transform.Parent!.Parent!.LocalPosition);

        game.RunUntil(() => game.Events.Contains("onNextLevel"), maxSeconds: 12f);
        Level next = gc.CurrentLevel!;
        Assert.Same(gc.levels[1].GetComponent<Level>(), next);
        Transform camera = Camera.Main!.Transform;
        Transform hole = PlayerController.Instance!.hole!;
        Vector3 cameraAtSwitch = camera.Position;
        Vector3 target = next.Transform.Parent!.Position + new Vector3(0f, 2.9f, -2.3f);

        // Times from here count from the stage change, and each step is probed just before and
        // just after. The camera is still at 0.95 s and moving at 1.05 s, the hole is on the old
        // stage at 1.45 s and on the new one at 1.55 s, and steering is off at 2.7 s and back at
        // 2.8 s.
        game.RunSeconds(0.95f);
        Assert.False(PlayerController.Instance.InputEnabled);
        Assert.Equal(cameraAtSwitch, camera.Position);
        game.RunSeconds(0.1f);
        Assert.NotEqual(cameraAtSwitch, camera.Position);

        game.RunSeconds(0.4f);
        // The stages are 14.174 apart, so a margin of 5 tells the old stage from the new without
        // fixing where on the old one the hole stands.
        Assert.True(hole.Position.Z < next.Transform.Position.Z - 5f, "the hole waits on the old stage until 1.5 s");
        game.RunSeconds(0.1f);
        Assert.Equal(next.Transform.Position.Z - 0.8414438f, hole.Position.Z, 3);

        game.RunSeconds(1.15f);
        Assert.False(PlayerController.Instance.InputEnabled);
        game.RunSeconds(0.1f);
        Assert.True(PlayerController.Instance.InputEnabled);
        Assert.True(Vector3.Distance(target, camera.Position) < 1e-3f, $"camera at {camera.Position}, expected {target}");
    }

    [Fact]
    public void A_stage_without_a_text_falls_back_to_the_gentle_stage_and_keeps_its_name()
    {
        // Only 1-1 has a text, while the run asks for a stage called missing. The 4 kills asserted
        // below are Cluster's targets without its forbidden block, which shows that the text of
        // 1-1 was loaded under the requested name.
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["1-1"] = Cluster }, "missing");
        game.RunSeconds(0.1f);
        Level level = game.Controller.CurrentLevel!;
        Assert.Equal("missing", level.stageName);
        Assert.Equal(4, level.totalKills);
    }
}
