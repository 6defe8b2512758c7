using System.Numerics;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Scenes;

/// <summary>
/// The game scene's light: a key light from high above, a little to the left and from beyond the platform, so tops of blocks are
/// the brightest faces, the faces towards the camera a clear step darker and the shadows fall towards the viewer;
/// soft shadows on the platforms.
/// </summary>
public static class SceneLight
{
    public static readonly Vector3 Direction = new(0.3f, -1f, -0.25f);
    public const float Ambient = 0.78f;
    public const float ShadowStrength = 0.5f;

    public static void Apply()
    {
        Lighting.Direction = Direction;
        Lighting.Ambient = Ambient;
        Lighting.ShadowStrength = ShadowStrength;
        Lighting.ShadowGroundHeight = 0f;
    }
}
