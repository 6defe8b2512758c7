using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;
using Sinkhole.Scenes;
using Sinkhole.Tests.Game.Flow;

namespace Sinkhole.Tests.Game.Framing;

/// <summary>The whole hole, rim included, is in the portrait picture and in the camera's sight wherever its limits let it go.</summary>
public sealed class HoleFramingTests
{
    private const string OneBlock = "B,0.1@0.1@0.1,0.85@0.05@1.6,0,0;";

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(1, -1)]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    public void The_rim_is_in_the_picture_and_not_behind_a_door_at_every_limit(int sideX, int sideZ)
    {
        using var game = new GameSceneHarness(new Dictionary<string, string> { ["s"] = OneBlock }, "s");
        game.RunSeconds(0.1f);
        Sinkhole.Game.Platform platform = game.Controller.CurrentLevel!.platform!;
        Vector3 center = platform.center!.Position;
        // The limits as the hole controller left them: already shrunk by the hole's radius.
        Vector3 hole = center + new Vector3(sideX * platform.horizontalLimit, 0f, sideZ * platform.verticalLimit);

        Camera camera = Camera.Main!;
        Vector3 eye = camera.Transform.Position;
        (Vector3 Min, Vector3 Max)[] doors = [Box(platform.frontBlock!), Box(platform.backBlock!)];
        const float rim = HoleRig.Radius + HoleRig.RimWidth;
        for (int i = 0; i < 48; i++)
        {
            float a = i * MathF.Tau / 48f;
            Vector3 p = hole + new Vector3(MathF.Cos(a) * rim, 0.003f, MathF.Sin(a) * rim);
            Vector3 v = camera.WorldToViewportPoint(p);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
            // The opening itself (inside the rim) is never hidden by a door.
            Vector3 edge = hole + new Vector3(MathF.Cos(a) * HoleRig.Radius, 0f, MathF.Sin(a) * HoleRig.Radius);
            foreach ((Vector3 min, Vector3 max) in doors)
                Assert.False(SegmentHitsBox(eye, edge, min, max), $"the opening's edge at {edge} is behind a door");
        }
    }

    private static (Vector3, Vector3) Box(SceneObject obj)
    {
        Vector3 half = obj.Transform.LossyScale / 2f;
        Vector3 c = obj.Transform.Position;
        return (c - half, c + half);
    }

    /// <summary>Slab test of the segment from a to b (its last millimetre left out) against an axis-aligned box.</summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        Vector3 d = b - a;
        float t0 = 0f, t1 = 1f - 0.001f / d.Length();
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis];
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            float ta = (min[axis] - o) / dir, tb = (max[axis] - o) / dir;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
                return false;
        }
        return true;
    }
}
