/*
 * Checks how the hole follows the pointer, how blocks react at the hole and how the camera starts
 * and shakes, all in the real game scene. Pointer tests hand their whole script to Start and then
 * run frames to a moment between two events; the others call the handlers directly. Start has
 * already used up 0.2 seconds, so script times must be counted against that plus the later runs.
 * Disposing the harness resets the static instances the tests read.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.Player;

namespace Sinkhole.Tests.Game.Flow;

public sealed class HoleAndCameraTests
{
    /// <summary>
    /// One target well away from the hole's start, so that no block falls and adds events while the
    /// hole moves.
    /// </summary>
    private const string FarBlock = "B,0.1@0.1@0.1,0.85@0.05@1.6,0,0;";

    /// <summary>
    /// Times are seconds of script time and positions are pixels, with y growing down the screen.
    /// </summary>
    private static PointerEvent Press(double t, float x, float y) => new(t, PointerEventKind.Press, new Vector2(x, y));
    private static PointerEvent Move(double t, float x, float y) => new(t, PointerEventKind.Move, new Vector2(x, y));
    private static PointerEvent Release(double t, float x, float y) => new(t, PointerEventKind.Release, new Vector2(x, y));

    private static GameSceneHarness Start(params PointerEvent[] pointer)
    {
        var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = FarBlock }, "s", pointer);
        game.RunSeconds(0.2f);
        return game;
    }

    [Fact]
    public void The_first_press_starts_the_run_once_and_the_hole_moves_only_while_held()
    {
        using GameSceneHarness game = Start(
            Press(0.5, 270, 700), Move(0.6, 300, 650), Release(0.8, 300, 650),
            Press(1.0, 270, 700), Release(1.2, 270, 700));
        Transform hole = PlayerController.Instance!.hole!;
        Vector3 before = hole.Position;
        // Stops on the frame that sees the press: pressing alone must not move the hole, only the
        // drag that follows.
        game.RunUntil(() => Input.GetMouseButtonDown(0), 1f);
        Assert.Equal(before, hole.Position);
        game.RunSeconds(0.3f);
        Assert.NotEqual(before, hole.Position);
        Assert.Equal(before.Y, hole.Position.Y);
        game.RunSeconds(1f);
        // The whole list is compared, so a second onGameStarted from the press at 1.0 would fail
        // here, as would a fallen block.
        Assert.Equal(["onNewGame", "onGameStarted"], game.Events);
    }

    [Fact]
    public void A_press_on_the_interface_neither_moves_the_hole_nor_starts_the_run()
    {
        using GameSceneHarness game = Start(Press(0.5, 270, 900), Move(0.6, 300, 850), Release(0.8, 300, 850));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.Transform);
        // Anchors count from the bottom, so this covers the lowest 30 percent. In a 540 x 960 view
        // that is pointer y 672 to 960, which takes in both 900 and 850. The zero SizeDelta keeps
        // the rectangle exactly at its anchors.
        button.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0.3f);
            r.SizeDelta = Vector2.Zero;
        });
        button.AddComponent<Image>();
        Vector3 before = PlayerController.Instance!.hole!.Position;
        game.RunSeconds(1f);
        Assert.Equal(before, PlayerController.Instance.hole!.Position);
        Assert.DoesNotContain("onGameStarted", game.Events);
    }

    [Fact]
    public void At_a_limit_the_hole_stops_and_dragging_back_moves_it_at_once()
    {
        using GameSceneHarness game = Start(Press(0.5, 270, 700), Move(1.0, 2000, 700), Move(1.2, 1900, 700), Release(1.4, 1900, 700));
        Sinkhole.Game.Platform platform = game.Controller.CurrentLevel!.platform!;
        Transform hole = PlayerController.Instance!.hole!;
        // Now at 1.05: the move to 2000 has been applied, far past the edge, and the move back at
        // 1.2 has not.
        game.RunSeconds(0.85f);
        float limit = platform.center!.Position.X + platform.horizontalLimit;
        Assert.Equal(limit, hole.Position.X, 4);
        // Now at 1.35, with the pointer 100 pixels back but still far beyond the edge. The hole
        // must leave the limit anyway, so the overshoot may not be stored up and worked off first.
        game.RunSeconds(0.3f);
        Assert.True(hole.Position.X < limit - 0.01f);
    }

    [Fact]
    public void Blocks_at_the_hole_change_layer_and_lose_their_freeze_then_change_back()
    {
        using GameSceneHarness game = Start();
        var block = new SceneObject("b");
        block.Layer = Layers.KillResting;
        block.AddComponent<SphereCollider>();
        RigidBody body = block.AddComponent<RigidBody>(b => b.Freeze = FreezeFlags.All);
        PlayerController player = PlayerController.Instance!;
        player.handleObjectTouched(block);
        Assert.Equal((12, FreezeFlags.None), (block.Layer, body.Freeze));
        player.handleObjectUnTouched(block);
        // Only the layer goes back; the freeze stays off, so a block that was touched once remains
        // free to move.
        Assert.Equal((9, FreezeFlags.None), (block.Layer, body.Freeze));
        // A layer that is not one of the resting block layers: the handler must leave such an
        // object as it is.
        block.Layer = 5;
        player.handleObjectTouched(block);
        Assert.Equal(5, block.Layer);
    }

    [Fact]
    public void The_camera_starts_on_the_first_anchor_and_a_shake_ends_on_the_earlier_rotation()
    {
        using GameSceneHarness game = Start();
        Transform camera = Camera.Main!.Transform;
        Level level = game.Controller.CurrentLevel!;
        Assert.Equal(level.Transform.Parent!.Position + new Vector3(0f, 2.9f, -2.3f), camera.Position);
        Quaternion before = camera.LocalRotation;
        Drone.instance!.handleGameOver();
        // Taken in mid-shake. The next check comes 0.6 seconds after the start, when the shake
        // must be over and the rotation exactly restored, without leftover drift.
        game.RunSeconds(0.25f);
        Assert.NotEqual(before, camera.LocalRotation);
        game.RunSeconds(0.35f);
        Assert.Equal(before, camera.LocalRotation);
    }
}
