/*
 * Checks which side islands are active for a given window size and that those shown fit inside it.
 * The window size is set before the scene loads, a few frames run, and the islands are read as the
 * children of the platform's SideIslands object. The first test projects each island's foam rim to
 * the screen; the second looks at distance from the camera and at resizing while the game runs.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;
using Sinkhole.Tests.Game.Flow;

namespace Sinkhole.Tests.Game.Framing;

/// <summary>Islands beside the platform show in wide windows only, each one whole in the picture.</summary>
public sealed class SideIslandsTests
{
    private const string OneBlock = "B,0.1@0.1@0.1,0@0.05@1,0,0;";

    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(900, 2000, 0, 0)]
    [InlineData(1024, 768, 2, 6)]
    [InlineData(1280, 720, 7, 12)]
    [InlineData(2560, 1080, 11, 13)]
    public void Every_island_shown_beside_the_platform_is_wholly_inside_the_window(int width, int height, int least, int most)
    {
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = OneBlock, ["t"] = OneBlock }, "s,t",
            beforeLoad: () => Screen.SetWindowSize(width, height));
        game.RunSeconds(0.2f);
        Transform first = game.Controller.CurrentLevel!.platform!.Transform;
        List<SceneObject> shown = Islands(first).Where(i => i.ActiveSelf).ToList();
        // The lower bound keeps the loop below from passing with nothing to check in the wide
        // windows; in the two portrait ones the count of zero is the whole test.
        Assert.InRange(shown.Count, least, most);

        Camera camera = Camera.Main!;
        foreach (SceneObject island in shown)
        {
            // The ring of foam is the island's widest part: every point of its rim lies in the window.
            Transform foam = island.Transform.Find("Foam")!;
            Vector3 centre = foam.Position;
            // LossyScale is the full width, so half of it gives the radii of the rim, sampled
            // every 15 degrees.
            Vector3 half = foam.LossyScale / 2f;
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.Tau / 24f;
                Vector3 p = centre + new Vector3(MathF.Cos(a) * half.X, 0f, MathF.Sin(a) * half.Z);
                Vector3 s = camera.WorldToScreenPoint(p);
                // WorldToScreenPoint counts X from the left edge of the view, so ViewX is added to
                // compare it with the whole window.
                float x = s.X + Screen.ViewX;
                Assert.InRange(x, 0f, Screen.WindowWidth);
                Assert.InRange(s.Y, 0f, Screen.Height);
            }
        }
    }

    [Fact]
    public void A_platform_far_from_the_camera_shows_none_and_a_narrowed_window_hides_those_that_no_longer_fit()
    {
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = OneBlock, ["t"] = OneBlock, ["u"] = OneBlock }, "s,t,u",
            beforeLoad: () => Screen.SetWindowSize(1920, 1080));
        game.RunSeconds(0.2f);
        Transform[] platforms = [.. game.Controller.levels.Select(l => l.GetComponent<Sinkhole.Game.Level>()!.platform!.Transform)];
        Assert.Equal(3, platforms.Length);
        int wide = Islands(platforms[0]).Count(i => i.ActiveSelf);
        Assert.True(wide > 0);
        Assert.DoesNotContain(Islands(platforms[2]), i => i.ActiveSelf);

        Screen.SetWindowSize(1200, 1080);
        game.RunSeconds(0.1f);
        // Some islands must go and some must stay, so the wide window has to show at least two for
        // this range to be valid.
        Assert.InRange(Islands(platforms[0]).Count(i => i.ActiveSelf), 1, wide - 1);
    }

    private static IEnumerable<SceneObject> Islands(Transform platform) =>
        platform.Find("SideIslands")!.Children.Select(c => c.SceneObject);
}
