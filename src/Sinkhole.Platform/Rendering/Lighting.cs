using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>The scene's one directional light and its ambient share, read by the lit shader every frame.</summary>
public static class Lighting
{
    private static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));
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

    private static void Reset()
    {
        _direction = DefaultDirection;
        Color = Color.White;
        Ambient = 0.45f;
    }
}
