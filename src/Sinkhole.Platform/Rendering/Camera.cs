using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// A perspective view from the object's transform: it looks along the transform's forward (+z turned by its
/// rotation) with the transform's up as up, so +x of the view is to the right on the screen. Screen points are in
/// pixels with the origin at the bottom left and y up; viewport points span 0..1 the same way; the z of either is
/// the distance along the view direction. The conversions use <see cref="Screen"/> for the size, need no window,
/// and leave out <see cref="ShakeOffset"/>, which only moves the drawn picture. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    private static Camera? _explicitMain;
    private float _fieldOfView = 60f;

    /// <summary>
    /// The explicitly set camera while it is alive and active, otherwise the first enabled active camera (in the
    /// order they became active); null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (_explicitMain is not null && _explicitMain.IsAlive && _explicitMain.IsActiveHere)
                return _explicitMain;
            foreach (Camera camera in RenderRegistry.Cameras)
            {
                if (camera.Enabled)
                    return camera;
            }
            return null;
        }
        set => _explicitMain = value;
    }

    /// <summary>A disabled camera is never chosen as <see cref="Main"/> unless set explicitly.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!float.IsFinite(value) || value < 1f || value > 179f)
            {
                Diagnostics.Log.Warning($"Camera: field of view {value} is outside 1..179 degrees; clamped.");
                value = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
            }
            _fieldOfView = value;
        }
    }

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// A ground or sea that fills the whole picture below a horizon this camera never sees: when set, the
    /// background is this material's colour lit as a flat surface facing up (<see cref="Lighting.LitFacingUp"/>)
    /// instead of <see cref="BackgroundColor"/>, so it costs no more than clearing the window, however wide.
    /// </summary>
    public Material? GroundBackground { get; set; }

    /// <summary>The colour the window is cleared to behind the scene.</summary>
    public Color ClearColor => GroundBackground is { } ground ? Lighting.LitFacingUp(ground.Color) : BackgroundColor;

    /// <summary>Added to the view position when drawing only (device vibration shows as a shake).</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Aspect;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        GetAxes(out Vector3 position, out Vector3 right, out Vector3 up, out Vector3 forward);
        Vector3 d = world - position;
        float depth = Vector3.Dot(d, forward);
        // A point on the camera plane has no projection; nudging keeps the result finite.
        float safeDepth = MathF.Abs(depth) < 1e-6f ? MathF.CopySign(1e-6f, depth) : depth;
        float focal = FocalLength;
        float ndcX = Vector3.Dot(d, right) * focal / Aspect / safeDepth;
        float ndcY = Vector3.Dot(d, up) * focal / safeDepth;
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z));

    /// <summary>Affine in x and y: values outside 0..1 give points outside the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        GetAxes(out Vector3 position, out Vector3 right, out Vector3 up, out Vector3 forward);
        float focal = FocalLength;
        float x = (viewport.X * 2f - 1f) * viewport.Z * Aspect / focal;
        float y = (viewport.Y * 2f - 1f) * viewport.Z / focal;
        return position + right * x + up * y + forward * viewport.Z;
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 position = Transform.Position;
        Vector3 through = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        return new Ray(position, Vector3.Normalize(through - position));
    }

    /// <summary>World to view space (left-handed, +z ahead), shake included; System.Numerics row-vector convention.</summary>
    internal Matrix4x4 GetViewMatrix()
    {
        GetAxes(out Vector3 position, out _, out Vector3 up, out Vector3 forward);
        Vector3 eye = position + ShakeOffset;
        return Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
    }

    /// <summary>
    /// View space to OpenGL clip space (depth -1..1) for the drawn scene. Left-handed view space goes to clip space
    /// unmirrored, so +x stays right and triangles wound clockwise seen from outside in the world face the viewer.
    /// The scene's shape, not the view's: a scene wider than the view shows the view's picture in its middle (the
    /// same height, the same scale) and more of the world either side.
    /// </summary>
    internal Matrix4x4 GetProjectionMatrix()
    {
        float near = NearClip > 0f ? NearClip : 0.1f;
        float far = FarClip > near ? FarClip : near + 1000f;
        float focal = FocalLength;
        return new Matrix4x4(
            focal / Screen.SceneAspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    internal static void ClearExplicitMain() => _explicitMain = null;

    private float FocalLength => 1f / MathF.Tan(_fieldOfView * MathUtil.DegToRad * 0.5f);

    private void GetAxes(out Vector3 position, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        Quaternion rotation = Transform.Rotation;
        position = Transform.Position;
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private protected override void OnActivated()
    {
        if (!RenderRegistry.Cameras.Contains(this))
            RenderRegistry.Cameras.Add(this);
    }

    private protected override void OnDeactivated() => RenderRegistry.Cameras.Remove(this);
}
