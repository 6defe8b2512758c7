/*
 * Places a small block inside a trigger cylinder that carries Gravity, runs real frames and reads
 * the velocity and freeze flags the field gives it. Setup starts each case from a reset state with
 * physics installed before any collider is added. Entering and staying are separate steps, so the
 * tests of release run one frame and the tests of pull run two.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Tests.Game.Suction;

/// <summary>The suction field's velocities, through real bodies inside a real trigger volume.</summary>
public sealed class SuctionFieldTests
{
    private const float Frame = 1f / 60f;

    private static (RigidBody Body, SceneObject Field) Setup(Vector3 blockAt, int layer, FreezeFlags freeze = FreezeFlags.None)
    {
        ProcessState.Reset();
        GameHost.InstallPhysics();
        var field = new SceneObject("Field");
        field.Layer = Layers.HoleTriggers;
        field.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = 0.45f;
            c.Height = 1.2f;
            c.IsTrigger = true;
        });
        field.AddComponent<Gravity>();

        var block = new SceneObject("Block");
        block.Layer = layer;
        block.Transform.Position = blockAt;
        // Scale 0.05 on a radius of 0.5 makes a ball of radius 0.025, small enough for its centre
        // to stand for the whole block in a field of radius 0.45.
        block.Transform.LocalScale = new Vector3(0.05f);
        block.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        RigidBody body = block.AddComponent<RigidBody>(b =>
        {
            // Ordinary gravity is off, so the downward speed read later comes from the field
            // alone.
            b.UseGravity = false;
            b.Freeze = freeze;
        });
        return (body, field);
    }

    /// <summary>First step: the block enters. Second step: it stays and the field sets its velocity.</summary>
    private static Vector3 VelocityAfterTwoSteps(RigidBody body)
    {
        GameLoop.Current.RunFrame(Frame);
        GameLoop.Current.RunFrame(Frame);
        return body.Velocity;
    }

    /// <summary>
    /// Position, layer and expected velocity. On the axis the pull is straight down at 2; at 0.1
    /// out it falls to 1.333 with a slight drift inwards, and at 0.3 out it is only sideways,
    /// towards the axis. At the same spot a resting forbidden block gets 0.096 where a target gets
    /// 0.24, which is 0.4 of it. A forbidden block on the SaveInField layer gets the full 2 on the
    /// axis.
    /// </summary>
    public static TheoryData<Vector3, int, Vector3> Cases => new()
    {
        { new Vector3(0f, 0f, 0f), Layers.KillResting, new Vector3(0f, -2f, 0f) },
        { new Vector3(0f, 0f, 0f), Layers.SaveInField, new Vector3(0f, -2f, 0f) },
        { new Vector3(0.3f, 0.3f, 0f), Layers.KillInField, new Vector3(-0.24f, 0f, 0f) },
        { new Vector3(0.3f, 0.3f, 0f), Layers.SaveResting, new Vector3(-0.096f, 0f, 0f) },
        { new Vector3(0.1f, 0f, 0f), Layers.KillResting, new Vector3(-0.013333f, -1.333333f, 0f) },
        { new Vector3(0f, 0.2f, -0.3f), Layers.KillResting, new Vector3(0f, 0f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Blocks_in_the_field_get_the_pull_for_their_role(Vector3 at, int layer, Vector3 expected)
    {
        (RigidBody body, _) = Setup(at, layer);
        Vector3 v = VelocityAfterTwoSteps(body);
        // Compared to three decimals, since values such as -1.333333 are rounded.
        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
        Assert.Equal(expected.Z, v.Z, 3);
    }

    [Fact]
    public void Blocks_on_other_layers_are_neither_pulled_nor_released()
    {
        (RigidBody body, _) = Setup(new Vector3(0.2f, 0f, 0f), layer: 5, freeze: FreezeFlags.All);
        Assert.Equal(Vector3.Zero, VelocityAfterTwoSteps(body));
        // The flags are checked as well, because entering the field clears them on a target.
        Assert.Equal(FreezeFlags.All, body.Freeze);
    }

    /// <summary>
    /// A target is freed on entry whether its layer is the resting or the in-field one. A resting
    /// forbidden block keeps its flags, so it cannot be moved yet.
    /// </summary>
    [Theory]
    [InlineData(Layers.KillResting, FreezeFlags.None)]
    [InlineData(Layers.KillInField, FreezeFlags.None)]
    [InlineData(Layers.SaveResting, FreezeFlags.All)]
    public void Entering_frees_targets_and_keeps_forbidden_blocks_frozen(int layer, FreezeFlags after)
    {
        (RigidBody body, _) = Setup(new Vector3(0.2f, 0f, 0f), layer, FreezeFlags.All);
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(after, body.Freeze);
    }

    [Fact]
    public void A_detector_without_subscribers_raises_nothing_and_with_them_reports_the_object()
    {
        (_, SceneObject field) = Setup(new Vector3(0.1f, 0f, 0f), Layers.KillResting);
        // The detector sits on the field object, whose trigger collider supplies the contacts it
        // reports.
        ObjectDetector detector = field.AddComponent<ObjectDetector>();
        GameLoop.Current.RunFrame(Frame);
        var seen = new List<string>();
        // Subscribed only after a frame has passed without a subscriber. The block is already
        // inside by then, so the next frame reports a stay, exactly once.
        detector.onObjectTriggerStay = o => seen.Add(o.Name);
        GameLoop.Current.RunFrame(Frame);
        Assert.Equal(["Block"], seen);
    }
}
