/*
 * Runs two seconds of physics on blocks that overlap from the start and checks that each body ends
 * at a finite position above the floor. Level builds the stage from the Wedge text, and the freeze
 * flags under test are set before the first frame.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Game.Stages;

public sealed class TouchingBlocksTests
{
    // A capsule wedged between two towers of flat boxes, touching both sides: taken from a shipped stage.
    private const string Wedge =
        "B,0.092@0.084@0.124,0.441@0.042@0.383,0,0;B,0.092@0.084@0.124,0.441@0.128@0.383,0,0;B,0.092@0.084@0.124,0.441@0.214@0.383,0,0;" +
        "B,0.092@0.084@0.124,0.621@0.042@0.383,0,0;B,0.092@0.084@0.124,0.621@0.128@0.383,0,0;B,0.092@0.084@0.124,0.621@0.214@0.383,0,0;" +
        "P,0.164@0.164@0.164,0.528@0.082@0.414,111,0;";

    [Theory]
    [InlineData(BlockTemplates.RestingFreeze)]
    [InlineData(FreezeFlags.PositionX | FreezeFlags.PositionZ | FreezeFlags.Rotation)]
    public void Blocks_wedged_together_keep_a_finite_state_and_the_frames_go_on(FreezeFlags freeze)
    {
        ProcessState.Reset();
        // The collision rules are applied to the physics that InstallPhysics returns, so the
        // physics has to come first.
        CollisionMatrix.Apply(GameHost.InstallPhysics());
        var floor = new SceneObject("Floor");
        floor.Layer = Layers.PlatformFloor;
        // Half of the 0.06 thickness is 0.03, so the top of the floor lies at height 0, where the
        // stage stands its lowest block.
        floor.Transform.Position = new Vector3(0f, -0.03f, 0f);
        floor.Transform.LocalScale = new Vector3(4f, 0.06f, 4f);
        floor.AddComponent<BoxCollider>();
        var stage = new SceneObject("Stage");
        Level level = stage.AddComponent<Level>(l => l.shapes = BlockTemplates.Create());
        // The towers are 0.092 wide and centred on x 0.441 and 0.621, which leaves a gap of 0.088
        // for a capsule scaled to 0.164.
        level.GenerateLevelWithCSV(Wedge);
        List<RigidBody> bodies = stage.GetComponentsInChildren<RigidBody>();
        // Replaces whatever freeze the blocks were built with. The second case leaves only
        // vertical movement free.
        foreach (RigidBody b in bodies)
            b.Freeze = freeze;

        for (int i = 0; i < 120; i++)
            GameLoop.Current.RunFrame(1f / 60f);

        foreach (RigidBody b in bodies)
        {
            Vector3 p = b.Position;
            // One NaN or infinite coordinate makes the sum non-finite, so a single check covers
            // all three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && p.Y > 0f, $"{b.SceneObject.Name} at {p}");
        }
    }
}
