/*
 * Checks world scale, position and rotation of nested transforms, and what re-parenting does to
 * them. Expected values are worked out by hand and compared through Near, which allows a distance
 * of 1e-4 for float rounding.
 */
using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Platform.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_of_scaled_and_turned_parents_has_world_scale_and_takes_world_poses()
    {
        ProcessState.Reset();
        var grand = new SceneObject("g");
        grand.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var parent = new SceneObject("p", grand.Transform);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var child = new SceneObject("c", parent.Transform);
        // World y is 3 x 0.5 x 2 = 3, since a turn about y leaves that axis in place. The turn can
        // flip the sign of x or z, so the check takes their absolute values.
        child.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        // The child's own x axis lies along the grandparent's z (4 x 0.5), its z along the grandparent's x (2 x 0.5).
        Near(new Vector3(2f, 3f, 1f), new Vector3(MathF.Abs(child.Transform.LossyScale.X), child.Transform.LossyScale.Y, MathF.Abs(child.Transform.LossyScale.Z)));

        child.Transform.Position = new Vector3(5f, 6f, 7f);
        Near(new Vector3(5f, 6f, 7f), child.Transform.Position);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        child.Transform.Rotation = turn;
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; it is 1 for equal unit quaternions.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, child.Transform.Rotation)) > 0.9999f);
        // Setting the world rotation must not move the child.
        Near(new Vector3(5f, 6f, 7f), child.Transform.Position);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_when_asked()
    {
        ProcessState.Reset();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(3f, 0f, 0f);
        a.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0f, 1f, 2f);
        // The new parent is both moved and turned, so the local position has to be recomputed for
        // b to stay at (0, 1, 2).
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(0f, 1f, 2f), b.Transform.Position);
        b.Transform.SetParent(null, keepWorldPose: false);
        // Without a parent, local space is world space, so both positions must agree.
        Near(b.Transform.LocalPosition, b.Transform.Position);
    }
}
