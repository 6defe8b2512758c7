using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;
using Sinkhole.Scenes;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

/// <summary>The title is drawn as the game is: a lit stage with the game's hole and blocks under the card's letters.</summary>
public sealed class TitleSetTests
{
    public TitleSetTests() => ProcessState.Reset();

    private static SceneObject LoadTitle(int width, int height)
    {
        GameHost.InstallHeadlessSystems();
        Screen.SetWindowSize(width, height);
        GameScenes.Register();
        SceneManager.LoadSceneNow(SceneNames.Startup);
        GameLoop.Current.RunFrame(1f / 60f);
        return Objects.Roots.Single(r => r.Name == "TitleSet");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void The_stages_hole_lies_where_the_letters_leave_from_at_every_window_shape(int width, int height)
    {
        SceneObject set = LoadTitle(width, height);
        Transform hole = set.Find("Hole")!.Transform;

        Vector3 seen = Camera.Main!.WorldToScreenPoint(hole.Position);

        // The card's hole place, 210 reference pixels below the middle of the 960 high card.
        float scale = Screen.Height / 960f;
        Assert.InRange(seen.X, Screen.Width / 2f - 1f, Screen.Width / 2f + 1f);
        Assert.InRange(seen.Y, Screen.Height / 2f - 210f * scale - 1f, Screen.Height / 2f - 210f * scale + 1f);
    }

    [Fact]
    public void The_title_holds_the_games_lit_hole_and_blocks_and_no_flat_stand_ins()
    {
        SceneObject set = LoadTitle(540, 960);
        List<MeshRenderer> drawn = set.GetComponentsInChildren<MeshRenderer>();

        Assert.Contains(drawn, r => r.Mesh == MeshKind.Shaft);
        Assert.Contains(drawn, r => r.Mesh == MeshKind.Ring);
        Assert.Equal(3, drawn.Count(r => r.SceneObject.Name == "Block" && r.CastsShadow && !r.Material!.Unlit));
        Assert.Equal(SlotMaterials.Water, Camera.Main!.GroundBackground);
        // The card keeps only its words: no circles or squares of the interface standing in for the hole and blocks.
        SceneObject card = Objects.Roots.Single(r => r.Name == "TitleCanvas");
        Assert.Empty(card.GetComponentsInChildren<Image>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blocks_grow_in_above_the_floor_and_go_down_through_the_opening(bool reduced)
    {
        for (int b = 0; b < 3; b++)
        {
            (Vector3 start, _, float grow) = TitleAnimation.BlockPose(b, PeriodStart(b), reduced);
            Assert.True(start.Y > 0.3f, $"block {b} starts at {start}");
            Assert.True(grow < 0.1f);
            float before = float.MaxValue;
            for (float f = 0.05f; f < 0.99f; f += 0.05f)
            {
                (Vector3 at, _, _) = TitleAnimation.BlockPose(b, PeriodStart(b) + f * Period(b), reduced);
                Assert.True(at.Y < before, $"block {b} rises at {f}");
                before = at.Y;
                // Once below the floor it is inside the opening, never in the floor beside it.
                if (at.Y < 0f)
                    Assert.True(new Vector2(at.X, at.Z).Length() < HoleRig.Radius - 0.05f, $"block {b} under the floor at {at}");
            }
            Assert.True(before < -0.3f, $"block {b} ends at {before}, not down the shaft");
        }
    }

    private static readonly float[] Periods = [1.1f, 1.45f, 0.9f];

    private static float Period(int b) => Periods[b];

    // The drop of block b starts when (time + b * 0.37) is a whole number of its periods.
    private static float PeriodStart(int b) => 2f * Periods[b] - b * 0.37f + 0.001f;
}
