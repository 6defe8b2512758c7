using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The scene's one directional light, its ambient share and its ground shadows, read by the renderer every frame.
/// Shadows are off until a scene turns them on; a process reset puts every setting back. Main thread only.
/// </summary>
public static class Lighting
{
    private static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
    private static readonly Color DefaultShadowColor = new(0.05f, 0.06f, 0.16f);
    private static Vector3 _direction = DefaultDirection;

    static Lighting() => ProcessState.EngineReset += Reset;

    /// <summary>The way the light travels (from above-front-left towards below-back-right by default); kept normalized.</summary>
    public static Vector3 Direction
    {
        get => _direction;
        set => _direction = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : DefaultDirection;
    }

    public static Color Color { get; set; } = Color.White;

    /// <summary>Share of the base colour that faces turned away from the light still show, 0..1.</summary>
    public static float Ambient { get; set; } = 0.45f;

    /// <summary>
    /// Darkness of the soft shadow under each renderer that casts one (<see cref="MeshRenderer.CastsShadow"/>),
    /// 0..1; 0 (the default) draws no shadows at all.
    /// </summary>
    public static float ShadowStrength { get; set; }

    /// <summary>World height of the ground the shadows lie on.</summary>
    public static float ShadowGroundHeight { get; set; }

    /// <summary>How far above the ground a shape's bottom may be before its shadow has faded out.</summary>
    public static float ShadowReach { get; set; } = 0.6f;

    public static Color ShadowColor { get; set; } = DefaultShadowColor;

    /// <summary>A colour as the lit shader shades a surface of it facing straight up (alpha kept).</summary>
    public static Color LitFacingUp(Color color)
    {
        float ambient = MathUtil.Clamp01(Ambient);
        float diffuse = MathF.Max(-_direction.Y, 0f) * (1f - ambient);
        return new Color(
            MathUtil.Clamp01(color.R * (ambient + diffuse * Color.R)),
            MathUtil.Clamp01(color.G * (ambient + diffuse * Color.G)),
            MathUtil.Clamp01(color.B * (ambient + diffuse * Color.B)),
            color.A);
    }

    private static void Reset()
    {
        _direction = DefaultDirection;
        Color = Color.White;
        Ambient = 0.45f;
        ShadowStrength = 0f;
        ShadowGroundHeight = 0f;
        ShadowReach = 0.6f;
        ShadowColor = DefaultShadowColor;
    }
}
