using System.Collections;
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;

namespace Sinkhole.Player;

/// <summary>The camera rig: snaps above the first stage, flies to each next one, shakes on a loss.</summary>
public sealed class Drone : Behaviour
{
    public const float FlightTime = 1.8f;
    public const float FlightDelay = 1f;
    public const float ShakeDuration = 0.5f;

    public static Drone? instance;
    /// <summary>The camera's place relative to the current stage's parent object.</summary>
    public static Vector3 FlyOffset = new(0f, 2.9f, -2.3f);

    public SceneObject? camera;

    private Level? _level;

    static Drone() => ProcessState.Register(() =>
    {
        instance = null;
        FlyOffset = new Vector3(0f, 2.9f, -2.3f);
    });

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        GameController gc = GameController.instance!;
        Subscribe(() => gc.onNewGame += handleNewGame, () => gc.onNewGame -= handleNewGame);
        Subscribe(() => gc.onNextLevel += handleNextLevel, () => gc.onNextLevel -= handleNextLevel);
        Subscribe(() => gc.onGameOver += handleGameOver, () => gc.onGameOver -= handleGameOver);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void ResetCamera() => camera!.Transform.Position = Anchor(_level!) + FlyOffset;

    public void handleNewGame(Level level)
    {
        _level = level;
        camera!.Transform.Position = Anchor(level) + FlyOffset;
    }

    public void handleNextLevel(Level level)
    {
        _level = level;
        MovesManager.instance!.executeWithDelay(flyToLevel, FlightDelay);
    }

    public void handleGameOver()
    {
        // A player who asked for reduced motion gets the loss without the camera's wobble.
        if (!MotionPreference.Reduced)
            StartRoutine(shake());
    }

    public void flyToLevel()
    {
        Vector3 target = Anchor(_level!) + FlyOffset;
        var move = new Movement(camera!)
        {
            animTime = FlightTime,
            moveType = MoveType.WORLD,
        };
        move.obj.endPosition = target;
        move.run();
    }

    /// <summary>The stage's parent inside its platform: the stage object itself moves up or down with its blocks.</summary>
    private static Vector3 Anchor(Level level) => (level.Transform.Parent ?? level.Transform).Position;

    private IEnumerator shake()
    {
        Transform cam = camera!.Transform;
        float t = 0f;
        Quaternion start = cam.LocalRotation;
        do
        {
            yield return null;
            t += Time.DeltaTime;
            float radians = 0.01f * MathF.Sin(6f * MathF.PI * t / ShakeDuration);
            cam.RotateAround(cam.Forward, radians * (180f / MathF.PI));
        } while (t <= ShakeDuration);
        cam.LocalRotation = start;
    }
}
