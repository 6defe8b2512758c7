/*
 * Compares the generator's whole-number floor measurements with the float constants of the scene
 * and the hole, which Milli first turns into thousandths of a unit. One test ties the limits and
 * the start of the hole's centre to the platform, the other keeps the block area on the floor.
 */
using Sinkhole.LevelGenerator;
using Sinkhole.Player;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Tools;

/// <summary>The generator keeps its own copy of the floor's measurements; these must follow the game's scene.</summary>
public class StageAreaTests
{
    [Fact]
    public void HoleLimits_MatchThePlatformAndTheHole()
    {
        Assert.Equal(StageArea.HoleRadius, Milli(HoleRig.Radius));
        Assert.Equal(StageArea.FieldRadius, Milli(HoleRig.FieldRadius));
        Assert.Equal(StageArea.HoleMaxX, Milli(PlatformLayout.HalfWidth - HoleRig.Radius));
        Assert.Equal(StageArea.HoleMinX, -StageArea.HoleMaxX);
        // Half the platform's depth less the hole's radius, so the two z limits lie evenly about
        // CenterZ, not about zero.
        float reach = PlatformLayout.FarZ - PlatformLayout.CenterZ - HoleRig.Radius;
        Assert.Equal(StageArea.HoleMinZ, Milli(PlatformLayout.CenterZ - reach));
        Assert.Equal(StageArea.HoleMaxZ, Milli(PlatformLayout.CenterZ + reach));
        Assert.Equal(StageArea.HoleStartZ, Milli(-0.8414438f));
    }

    [Fact]
    public void BlockArea_LiesOnTheFloor_AndClearOfTheHolesStart()
    {
        Assert.True(StageArea.MaxX <= Milli(PlatformLayout.HalfWidth));
        Assert.True(StageArea.MinZ > Milli(PlatformLayout.NearZ) && StageArea.MaxZ < Milli(PlatformLayout.FarZ));
        Assert.True(StageArea.MinZ - StageArea.HoleStartZ >= StageArea.HoleRadius + 50);
    }

    /// <summary>
    /// Rounds before the cast, since a product just under a whole number would otherwise lose one.
    /// </summary>
    private static int Milli(float units) => (int)MathF.Round(units * 1000f);
}
