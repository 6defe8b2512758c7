/*
 * Builds the fixed stages from set coordinates, with no random draws. Compose switches on the
 * name, adds blocks one by one to a fresh StageBuilder and wraps them in a ComposedStage whose
 * budget is simply the count placed. It does not call IsGentle, so a name other than "1-1" or
 * "1-2" gets the arrow.
 */
namespace Sinkhole.LevelGenerator;

/// <summary>
/// The three hand-set easy stages: a few big targets, nothing forbidden. "1-1" stands in for any missing stage.
/// </summary>
public static class GentleStages
{
    public static bool IsGentle(string name) => LevelOrder.GentleStages.Contains(name);

    public static ComposedStage Compose(string name)
    {
        var stage = new StageBuilder();
        string feature;
        switch (name)
        {
            case "1-1":
                feature = "grid";
                // Three by four big cubes in the middle of the floor.
                for (int row = 0; row < 4; row++)
                {
                    for (int col = 0; col < 3; col++)
                        stage.AddStack(PlacedBlock.Box(160, 160, 160, -200 + col * 200, 0, 100 + row * 200), 1);
                }
                break;
            case "1-2":
                feature = "ring";
                for (int i = 0; i < 12; i++)
                {
                    // Twelve steps of 30 degrees close the circle; neighbours stand about 197
                    // apart (2 * 380 * sin 15), which leaves some 47 between spheres 150 wide.
                    double angle = 30.0 * i;
                    int x = (int)Math.Round(380 * DetMath.CosDegrees(angle));
                    int z = 550 + (int)Math.Round(380 * DetMath.SinDegrees(angle));
                    stage.AddStack(PlacedBlock.Sphere(150, x, 0, z), 1);
                }
                stage.AddStack(PlacedBlock.Cylinder(180, 180, 0, 0, 550), 1);
                break;
            default:
                feature = "arrow";
                Patterns.Picture arrow = Patterns.Pictures.Drawings.First(p => p.Name == "small arrow");
                const int pitch = 190;
                // Row 0 lies at z = 1000 and each later row 190 lower; c - 2 puts column 2 on x =
                // 0.
                for (int r = 0; r < arrow.Rows; r++)
                {
                    for (int c = 0; c < arrow.Columns; c++)
                    {
                        if (arrow.IsOn(r, c))
                            stage.AddStack(PlacedBlock.Box(170, 100, 170, (c - 2) * pitch, 0, 1000 - r * pitch), 1);
                    }
                }
                break;
        }
        return new ComposedStage(name, -1, 0, stage.Count, "open", [feature], stage.Blocks);
    }
}
