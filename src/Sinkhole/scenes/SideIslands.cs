using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;

namespace Sinkhole.Scenes;

/// <summary>
/// The islands beside a platform, seen only when the window is wider than the portrait view and the scene is drawn
/// on past the view's sides. Each one shows only while the whole of it is in the picture from the camera's resting
/// place over its stage, so no island is cut at the window's edge; a wider window shows more of them. Follows the
/// window's shape as it changes.
/// </summary>
public sealed class SideIslands : Behaviour
{
    /// <summary>x, z (from the platform's origin), size, and whether a tree grows on it; none lies over the platform.</summary>
    internal static readonly (float X, float Z, float Size, bool Tree)[] Pattern =
    [
        (-2.9f, 0.5f, 0.7f, true),
        (-4.4f, 2.2f, 0.5f, false),
        (-4.9f, 6.2f, 0.9f, true),
        (-6.6f, 3.8f, 0.75f, true),
        (-8.6f, 7.2f, 0.6f, false),
        (-9.8f, 4.6f, 0.85f, true),
        (-12.6f, 8.4f, 0.7f, true),
        (3.3f, 1.6f, 0.55f, false),
        (3.9f, 5.4f, 0.8f, true),
        (5.2f, 2.6f, 0.7f, true),
        (7.4f, 6.6f, 0.9f, true),
        (10.2f, 3.2f, 0.6f, false),
        (11.5f, 7.8f, 0.8f, true),
    ];

    /// <summary>Half the width of an island with its ring of foam, per unit of size.</summary>
    private const float ReachPerSize = 0.9f;

    // Made in the creation hook: a copy of the platform template shares nothing with the template.
    private List<SceneObject> _islands = [];
    private float _fittedAspect = float.NaN;
    private bool _fittedNear;

    /// <summary>How far along the row of stages the camera may be from a platform whose islands show: past the next one.</summary>
    public const float NearReach = 15f;
    private float _waterDepth;

    /// <summary>Adds the islands under <paramref name="platform"/>, on water <paramref name="waterDepth"/> below it, all hidden until fitted.</summary>
    public static void Build(Transform platform, float waterDepth)
    {
        var parent = new SceneObject("SideIslands", platform);
        parent.Layer = Layers.Scenery;
        for (int i = 0; i < Pattern.Length; i++)
        {
            (float x, float z, float size, bool tree) = Pattern[i];
            // Turned on from the islands beyond the far door, so no two look alike.
            SceneObject island = WaterScenery.Island(parent.Transform, new Vector3(x, -waterDepth, z), size, tree, i + 7);
            island.SetActive(false);
        }
        parent.AddComponent<SideIslands>(s => s._waterDepth = waterDepth);
    }

    /// <summary>
    /// Whether an island at (x, z) from the platform's origin, reaching <paramref name="reach"/> from its centre,
    /// lies wholly inside the picture of the resting camera across a scene of this shape.
    /// </summary>
    public static bool InPicture(float x, float z, float reach, float waterDepth, float sceneAspect)
    {
        // The nearest part of the island is the narrowest place in the picture; the depth along the view does not
        // depend on x, as the camera looks straight along the row of stages.
        float pitch = GameScene.CameraPitch * (MathF.PI / 180f);
        Vector3 forward = new(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        Vector3 near = new Vector3(0f, -waterDepth, z - reach) - Drone.FlyOffset;
        float depth = Vector3.Dot(near, forward);
        float halfWidth = depth * MathF.Tan(GameScene.CameraFieldOfView * (MathF.PI / 360f)) * sceneAspect;
        return MathF.Abs(x) + reach < halfWidth;
    }

    protected override void OnCreate()
    {
        _islands = [];
        for (int i = 0; i < Transform.ChildCount && i < Pattern.Length; i++)
            _islands.Add(Transform.GetChild(i).SceneObject);
    }

    protected override void OnStart() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        float aspect = Screen.SceneAspect;
        bool near = Camera.Main is not { } camera || MathF.Abs(camera.Transform.Position.Z - Transform.Position.Z) < NearReach;
        if (aspect == _fittedAspect && near == _fittedNear)
            return;
        _fittedAspect = aspect;
        _fittedNear = near;
        for (int i = 0; i < _islands.Count; i++)
        {
            (float x, float z, float size, _) = Pattern[i];
            _islands[i].SetActive(near && InPicture(x, z, size * ReachPerSize, _waterDepth, aspect));
        }
    }
}
