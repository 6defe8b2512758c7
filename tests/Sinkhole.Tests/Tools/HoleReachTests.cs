using Sinkhole.LevelGenerator;

namespace Sinkhole.Tests.Tools;

public class HoleReachTests
{
    private static readonly PlacedBlock Target = PlacedBlock.Box(100, 100, 100, 750, 50, 500);

    private static PlacedBlock Cube(int x, int z) => PlacedBlock.Box(90, 90, 90, x, 45, z, forbidden: true);

    [Theory]
    // Far from the target: the hole comes at it from anywhere.
    [InlineData(-200, 500, true)]
    // Behind it: the hole takes it from the front, with room to back away.
    [InlineData(700, 1100, true)]
    // Between the target and the rest of the floor: the hole could only take it from the strip along the side
    // limit, a corner where a nudged block would pin it.
    [InlineData(200, 500, false)]
    public void Target_IsTakenOnlyWithRoomToBackAwayFromForbiddenBlocks(int x, int z, bool reachable)
    {
        HoleReach reach = HoleReach.Of([Cube(x, z)]);
        Assert.True(reach.StartIsClear);
        Assert.Equal(reachable, reach.CanTake(Target));
    }

    [Fact]
    public void WallAcrossTheFloor_CutsOffWhatIsBehindIt_ButNotWhatIsBefore()
    {
        var wall = new List<PlacedBlock>();
        for (int x = -800; x <= 800; x += 100)
            wall.Add(Cube(x, 0));
        HoleReach reach = HoleReach.Of(wall);
        Assert.False(reach.CanTake(Target));
        Assert.True(reach.CanTake(Target with { Z = -400 }));
    }

    [Fact]
    public void ForbiddenBlockOverTheStart_LeavesNothingReachable()
    {
        HoleReach reach = HoleReach.Of([PlacedBlock.Cylinder(120, 120, StageArea.HoleStartX, 60, StageArea.HoleStartZ + 300, forbidden: true)]);
        Assert.False(reach.StartIsClear);
        Assert.False(reach.CanTake(Target));
    }
}
