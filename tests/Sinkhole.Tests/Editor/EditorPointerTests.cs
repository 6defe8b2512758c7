using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;
using Sinkhole.Tests.Platform.UI;

namespace Sinkhole.Tests.Editor;

/// <summary>
/// The editor scene headless with a mouse moved by hand to the screen points of places on the platform: what lands
/// where, and how a drag of a block or of the scale handle comes out.
/// </summary>
public sealed class EditorPointerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestPointer _mouse = new();

    public EditorPointerTests()
    {
        ProcessState.Reset();
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Support.AdsOff.Install();
        GameHost.InstallHeadlessSystems(_mouse);
        GameScenes.Register();
        Assert.True(EditorSession.TryOpen(null, out _));
        SceneManager.LoadSceneNow(SceneNames.Editor);
        Frames(2);
    }

    public void Dispose() => ProcessState.Reset();

    private static EditorStage Stage => EditorSession.Stage!;

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            GameLoop.Current.RunFrame(Frame);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Press(Vector3 world) => PressAt(ScreenOf(world));

    private void PressAt(Vector2 screen)
    {
        _mouse.MoveTo(screen);
        _mouse.Down = true;
        Frames(1);
    }

    private void DragTo(Vector3 world)
    {
        Vector2 from = _mouse.PointerPosition with { Y = Screen.Height - _mouse.PointerPosition.Y }, to = ScreenOf(world);
        for (int i = 1; i <= 6; i++)
        {
            _mouse.MoveTo(Vector2.Lerp(from, to, i / 6f));
            Frames(1);
        }
    }

    private void Release()
    {
        _mouse.Down = false;
        Frames(2);
    }

    private void Click(Vector3 world)
    {
        Press(world);
        Release();
    }

    [Fact]
    public void A_click_places_on_the_snapped_floor_point_and_a_second_click_on_the_block_stacks_on_it()
    {
        Click(new Vector3(0.31f, 0f, 0.52f));
        EditorBlock b = Assert.Single(Stage.Blocks);
        Assert.Equal(new Vector3(0.3f, 0.08f, 0.5f), b.Position);

        // On its top face: the first click selects it, the next one stacks.
        Vector3 top = b.Position + new Vector3(0.02f, 0.08f, 0f);
        Stage.Select([]);
        Click(top);
        Assert.Single(Stage.Blocks);
        Assert.Equal([0], Stage.Selection);
        Click(top);
        Assert.Equal(2, Stage.Blocks.Length);
        Assert.Equal(new Vector3(0.3f, 0.24f, 0.5f), Stage.Blocks[1].Position);
    }

    [Fact]
    public void Dragging_a_block_moves_it_by_the_snapped_floor_distance_and_the_handle_scales_it()
    {
        Click(new Vector3(0f, 0f, 0.3f));
        Press(new Vector3(0f, 0.16f, 0.3f));
        DragTo(new Vector3(0.4f, 0.16f, 0.6f));
        Release();
        EditorBlock moved = Assert.Single(Stage.Blocks);
        Assert.Equal(0.4f, moved.Position.X, 2);
        Assert.Equal(0.6f, moved.Position.Z, 2);
        Assert.Equal(0.08f, moved.Position.Y, 4);

        // The handle, dragged twice as far from the block's centre on the floor, doubles the block.
        Assert.Equal([0], Stage.Selection);
        Vector3 handle = EditorView.HandlePoint(moved);
        PressAt(ScreenOf(handle));
        Vector3 onFloor = Floor(ScreenOf(handle));
        Vector3 centre = moved.Position with { Y = 0f };
        DragTo(centre + 2f * (onFloor - centre));
        Release();
        Assert.Equal(0.32f, Stage.Blocks[0].Scale.X, 2);
        Assert.Equal(0.16f, Stage.Blocks[0].Position.Y, 2);
    }

    /// <summary>Where the pointer's ray meets the floor, as the editor reads it.</summary>
    private static Vector3 Floor(Vector2 screen)
    {
        Ray ray = Camera.Main!.ScreenPointToRay(new Vector3(screen, 0f));
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
    }
}
