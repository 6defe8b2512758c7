/*
 * Checks the camera's conversions between screen, viewport and world, the matrices used for
 * drawing, picking rays and the choice of the main camera. Screen points are in pixels from the
 * bottom left, viewport points run from 0 to 1 across the picture, and in both Z is the distance
 * in front of the camera. Most cases build a camera with MakeCamera, convert a point and compare
 * it through AssertClose, whose tolerance grows with the size of the expected vector. The
 * constructor resets the process state before each test, because cameras and the screen size are
 * reached through statics.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Tests.Platform.Rendering;

public sealed class CameraTests
{
    public CameraTests() => ProcessState.Reset();

    /// <summary>
    /// The poses go from no rotation to all three angles at once, and end with a camera looking
    /// straight down, where a mistake in the order of rotations or in the up direction would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        // position, Euler angles (degrees), field of view
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(0f, 2.9f, -2.3f), new Vector3(50f, 0f, 0f), 60f },
        { new Vector3(3f, -1f, 7f), new Vector3(-20f, 135f, 10f), 35f },
        { new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f), 90f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenAndWorldPoints_RoundTrip(Vector3 position, Vector3 euler, float fov)
    {
        Camera camera = MakeCamera(position, euler, fov);
        // The last point lies outside a 540 by 960 picture on purpose: conversions must extend
        // past the edges without clamping.
        foreach (Vector3 screen in (Vector3[])[new(270f, 480f, 7.49f), new(0f, 0f, 1f), new(540f, 960f, 30f), new(-100f, 1200f, 0.5f)])
        {
            Vector3 world = camera.ScreenToWorldPoint(screen);
            AssertClose(screen, camera.WorldToScreenPoint(world), 1e-2f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ViewportCentre_LiesTheGivenDistanceAlongForward(Vector3 position, Vector3 euler, float fov)
    {
        Camera camera = MakeCamera(position, euler, fov);
        Vector3 world = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 7.49f));
        // The viewport centre is on the view axis, so the field of view must drop out and only the
        // distance of 7.49 along Forward remains.
        AssertClose(position + camera.Transform.Forward * 7.49f, world, 1e-4f);
    }

    [Fact]
    public void LookingAlongPlusZ_PlusXIsOnTheRightAndPlusYAtTheTop()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        Vector3 right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        Vector3 up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        // These two checks fix the handedness: a mirrored or upside-down projection would still
        // pass the round trip.
        Assert.True(right.X > Screen.Width / 2f, $"+x drawn at {right.X}");
        Assert.Equal(Screen.Height / 2f, right.Y, 2);
        Assert.True(up.Y > Screen.Height / 2f, $"+y drawn at {up.Y} (origin bottom left)");
        Assert.Equal(5f, right.Z, 4);
    }

    [Fact]
    public void ViewportEdges_SpanTheFieldOfView()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        Vector3 top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        Vector3 right = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f));
        // The field of view is vertical, so half of 60 degrees gives 10 * tan(30°) = 5.774 at
        // distance 10; the half width follows from the aspect ratio, 3.248 on a 540 by 960 screen.
        float halfHeight = 10f * MathF.Tan(30f * MathUtil.DegToRad);
        Assert.Equal(halfHeight, top.Y, 3);
        Assert.Equal(halfHeight * Screen.Width / Screen.Height, right.X, 3);
    }

    [Fact]
    public void ViewportToWorldPoint_IsAffine_SoPixelInputsGiveProportionalMoves()
    {
        // The hole controller hands pixel coordinates to the viewport conversion and uses only differences.
        Camera camera = MakeCamera(new Vector3(0f, 2.9f, -2.3f), new Vector3(50f, 0f, 0f), 60f);
        Vector3 a = camera.ViewportToWorldPoint(new Vector3(100f, 200f, 7.49f));
        Vector3 b = camera.ViewportToWorldPoint(new Vector3(110f, 200f, 7.49f));
        Vector3 c = camera.ViewportToWorldPoint(new Vector3(120f, 200f, 7.49f));
        // Equal steps of 10 in the input must give equal steps in the world, even far outside the
        // range 0 to 1.
        AssertClose(b - a, c - b, 1e-3f);
        Vector3 wv = camera.ViewportToWorldPoint(new Vector3(1f, 0f, 7.49f)) - camera.ViewportToWorldPoint(new Vector3(0f, 0f, 7.49f));
        // wv is the world width of one whole viewport at this distance, so an input step of 10
        // moves ten times as far.
        AssertClose(wv * 10f, b - a, 1e-3f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Conversions_FollowTheScreenSize(int width, int height)
    {
        // The size is set before the conversion because the aspect ratio comes from Screen. At
        // 1920 by 1080 the corner at distance 1 has Y = 0.577 and X = 1.026.
        Screen.SetSize(width, height);
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        Vector3 corner = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 1f));
        Assert.Equal(corner.Y * width / height, corner.X, 4);
        AssertClose(new Vector3(width, height, 1f), camera.WorldToScreenPoint(corner), 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void DrawMatrices_PutPointsWhereTheConversionsSay(Vector3 position, Vector3 euler, float fov)
    {
        Camera camera = MakeCamera(position, euler, fov);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection; swapping them breaks the result.
        Matrix4x4 viewProjection = camera.GetViewMatrix() * camera.GetProjectionMatrix();
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(400f, 150f, 12f));
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // Dividing by W gives -1 to 1 across the picture, which is then mapped to pixels: -1
        // becomes 0 and 1 becomes the full width or height.
        var fromMatrices = new Vector2((clip.X / clip.W + 1f) * 0.5f * Screen.Width, (clip.Y / clip.W + 1f) * 0.5f * Screen.Height);
        Assert.Equal(400f, fromMatrices.X, 1);
        Assert.Equal(150f, fromMatrices.Y, 1);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void ShakeOffset_MovesThePictureButNotTheConversions()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        Vector3 before = camera.WorldToScreenPoint(new Vector3(0.3f, 0.2f, 4f));
        Matrix4x4 view = camera.GetViewMatrix();
        camera.ShakeOffset = new Vector3(0.05f, 0f, 0f);
        // The comparison is exact because the offset must not enter the conversions at all, only
        // the view matrix.
        Assert.Equal(before, camera.WorldToScreenPoint(new Vector3(0.3f, 0.2f, 4f)));
        Assert.NotEqual(view, camera.GetViewMatrix());
    }

    [Fact]
    public void ScreenPointToRay_StartsAtTheCameraAndPassesThroughThePoint()
    {
        Camera camera = MakeCamera(new Vector3(1f, 5f, -2f), new Vector3(60f, 10f, 0f), 60f);
        Ray ray = camera.ScreenPointToRay(new Vector3(123f, 456f, 0f));
        Vector3 target = camera.ScreenToWorldPoint(new Vector3(123f, 456f, 9f));
        AssertClose(new Vector3(1f, 5f, -2f), ray.Origin, 1e-5f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // A point on the ray at the target's own distance must be the target, which holds only if
        // the direction has unit length and points the right way.
        AssertClose(target, ray.GetPoint(Vector3.Distance(ray.Origin, target)), 1e-3f);
    }

    [Fact]
    public void Main_IsTheFirstEnabledActiveCamera_UnlessOneIsSet()
    {
        Assert.Null(Camera.Main);
        Camera first = new SceneObject("A").AddComponent<Camera>();
        Camera second = new SceneObject("B").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        first.SceneObject.SetActive(true);

        Camera.Main = second;
        Assert.Same(second, Camera.Main);
        // Destroying the camera that was set explicitly must bring back the automatic choice, not
        // leave a dead reference.
        Objects.DestroyImmediate(second.SceneObject);
        Assert.Same(first, Camera.Main);

        ProcessState.Reset();
        Assert.Null(Camera.Main);
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        Camera camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// The tolerance is relative above length 1 and absolute below it: with 1e-2 and the screen
    /// point (270, 480, 7.49), of length about 551, a distance of about 5.5 is allowed.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()),
            $"expected {expected}, got {actual}");
}
