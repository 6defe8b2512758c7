using System.Numerics;
using Sinkhole.Ads;
using Sinkhole.Game;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Player;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>The scene "Game": camera rig, the row of stages, the hole, water, confetti and the managers.</summary>
public static class GameScene
{
    /// <summary>The camera looks down at the stage at this angle below the horizon.</summary>
    public const float CameraPitch = 50f;

    /// <summary>
    /// Wide enough that the whole hole, rim included, stays in a portrait picture at the near corners of its
    /// limits. The drag follows the view (it is measured in the view's size), so the hole keeps pace with the
    /// finger on the screen whatever the angle.
    /// </summary>
    public const float CameraFieldOfView = 67f;

    public static void Build()
    {
        CollisionMatrix.Apply(PhysicsWorld.Current);
        SceneLight.Apply();

        new SceneObject("GameDataManager").AddComponent<GameDataManager>();
        new SceneObject("MovesManager").AddComponent<MovesManager>();
        BuildSoundManager();
        new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        new SceneObject("MonetizationManager").AddComponent<MonetizationManager>();

        SceneObject cameraObject = new("Main Camera");
        cameraObject.Transform.Position = Drone.FlyOffset;
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CameraPitch * (MathF.PI / 180f));
        Camera camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = CameraFieldOfView;
            c.BackgroundColor = SlotMaterials.Sky;
        });
        Camera.Main = camera;
        ParticleBurst confetti = BuildConfetti(cameraObject.Transform);

        new SceneObject("Drone").AddComponent<Drone>(d => d.camera = cameraObject);

        BuildWater();

        Template[] shapes = BlockTemplates.Create();
        Template platform = PlatformTemplate.Create(shapes);
        SceneObject holder = new("Platforms");
        HoleRig hole = HoleRig.Create(null);

        new SceneObject("GameController").AddComponent<GameController>(g =>
        {
            g.platformTemplate = platform;
            g.platformHolder = holder.Transform;
            g.detector = hole.FallDetector;
            g.offPlatformDetector = hole.OffPlatformDetector;
            g.confetti = confetti;
        });
        new SceneObject("PlayerController").AddComponent<PlayerController>(p =>
        {
            p.hole = hole.Hole.Transform;
            p.right = hole.RimMarker;
            p.gravityDetector = hole.SuctionDetector;
        });
        ThemeSetup.Build();
        HudBuilder.Build();
        // A player's own stage goes back to the editor or the title on Esc instead of pausing.
        if (OneStageRun.LeadsBack)
            TestPlayBar.Build();
        else
            PausePanelBuilder.Build();
        BuildHouseAds();
        ScreensBuilder.Build();
    }

    /// <summary>The house-ad manager with its two view templates; a copy from a later load destroys itself.</summary>
    private static void BuildHouseAds() =>
        new SceneObject("ZorvAdsManager").AddComponent<ZorvAdsManager>(m =>
        {
            m.fullscreenAdTemplate = HouseAdViews.FullScreen();
            m.smallscreenAdTemplate = HouseAdViews.SmallScreen();
        });

    private static void BuildSoundManager()
    {
        var obj = new SceneObject("SoundManager");
        AudioSource source = obj.AddComponent<AudioSource>();
        obj.AddComponent<SoundManager>(s =>
        {
            s.audioSource = source;
            s.winClip = AudioClip.Load("Sounds/win");
            s.failClip = AudioClip.Load("Sounds/fail");
            s.dropClip = AudioClip.Load("Sounds/drop");
        });
        new SceneObject("DropSounds").AddComponent<DropSounds>();
    }

    private static ParticleBurst BuildConfetti(Transform camera)
    {
        // High in the picture, so the paper drifts down across the platform and is gone before it reaches it.
        var obj = new SceneObject("Confetti", camera);
        obj.Transform.LocalPosition = new Vector3(0f, 0.25f, 2.2f);
        return obj.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 90;
            b.Spread = 0.45f;
        });
    }

    /// <summary>How far below the platforms the water lies (the islands stand on it).</summary>
    public const float WaterDepth = 0.9f;

    /// <summary>
    /// The sea around the platforms: the main camera looks down too steeply to see the horizon, so the sea fills
    /// everything behind the platforms as the camera's ground background, for no more than the clear's cost.
    /// </summary>
    internal static void BuildWater()
    {
        if (Camera.Main is { } camera)
            camera.GroundBackground = SlotMaterials.Water;
    }
}
