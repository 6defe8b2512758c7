using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Motion;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Physics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;

namespace Sinkhole.Player;

/// <summary>
/// The player's hand: turns drags into hole movement inside the platform's limits, moves blocks at the hole onto
/// their in-field layers and back, and carries the hole to the next stage.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>Distance along z from a stage's origin back to the hole's resting point.</summary>
    public const float Offset = 0.8414438f;
    public const float TouchConstant = 0.8f;
    /// <summary>Depth in front of the camera at which pointer positions are read.</summary>
    public const float TouchDepth = 7.49f;

    public static PlayerController? Instance;

    public Transform? hole;
    /// <summary>A marker on the hole's right rim: its x distance from the hole's centre is the radius.</summary>
    public Transform? right;
    public ObjectDetector? gravityDetector;

    private Vector3 _lastPosition;
    private Camera? _cam;
    private Vector3 _touch;
    private Vector3 _difference;
    private Level? _level;
    private Vector3 _direction;
    private bool _inputEnabled;
    private bool _gameStarted;
    private float _holeRange;
    private float _touchMultiplier = 1f;
    // The view the multiplier was worked out for (height, and where it sits in the window): full screen and
    // window resizes change it under a drag.
    private (int Height, int X, int Y) _view;

    static PlayerController() => ProcessState.Register(() => Instance = null);

    public bool InputEnabled => _inputEnabled;

    protected override void OnCreate()
    {
        Instance = this;
        followView();
    }

    protected override void OnStart()
    {
        _cam = Camera.Main;
        GameController gc = GameController.instance!;
        Subscribe(() => gc.onNewGame += handleNewGame, () => gc.onNewGame -= handleNewGame);
        Subscribe(() => gc.onNextLevel += handleNextLevel, () => gc.onNextLevel -= handleNextLevel);
        Subscribe(() => gc.onGameOver += handleGameOver, () => gc.onGameOver -= handleGameOver);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnUpdate() => checkTouch();

    public void enableInput()
    {
        _inputEnabled = true;
        if (gravityDetector is not null)
        {
            gravityDetector.onObjectTriggerEnter = handleObjectTouched;
            gravityDetector.onObjectTriggerExit = handleObjectUnTouched;
        }
        calculateTouch();
        _lastPosition = _touch;
    }

    public void disableInput()
    {
        _inputEnabled = false;
        if (gravityDetector is not null)
            gravityDetector.onObjectTriggerEnter = null;
    }

    public void handleNewGame(Level level)
    {
        _level = level;
        calculateSizes();
        enableInput();
        Vector3 p = hole!.Position;
        hole.Position = new Vector3(p.X, p.Y, level.Transform.Position.Z - Offset);
        _gameStarted = false;
    }

    public void handleNextLevel(Level level)
    {
        _level = level;
        calculateSizes();
        slideToLevel();
    }

    public void handleGameOver() => disableInput();

    public void handleObjectTouched(SceneObject obj)
    {
        int layer = obj.Layer;
        if (layer != Layers.KillResting && layer != Layers.SaveResting)
            return;
        RigidBody? body = obj.GetComponent<RigidBody>();
        if (body is not null)
            body.Freeze = FreezeFlags.None;
        obj.Layer = layer + Layers.FieldShift;
    }

    public void handleObjectUnTouched(SceneObject obj)
    {
        int layer = obj.Layer;
        if (layer == Layers.KillInField || layer == Layers.SaveInField)
            obj.Layer = layer - Layers.FieldShift;
    }

    private void checkTouch()
    {
        if (!_inputEnabled)
            return;
        if (Input.GetMouseButtonDown(0))
        {
            if (!IsPointerOverInterface())
            {
                if (!_gameStarted)
                {
                    GameController.instance?.startGame();
                    _gameStarted = true;
                }
                followView();
                calculateTouch();
                _lastPosition = _touch;
            }
            return;
        }
        if (Input.GetMouseButton(0) && !IsPointerOverInterface())
        {
            calculateTouch();
            if (followView())
            {
                // The view changed size since the last step: the pointer's view position jumped with it, not the hand.
                _lastPosition = _touch;
                return;
            }
            _difference = _touch - _lastPosition;
            hole!.LocalPosition += _difference * _touchMultiplier;
            _lastPosition = _touch;
            checkLimits();
            return;
        }
        steerWithKeys();
    }

    /// <summary>Arrow keys, WASD and the gamepad's left stick slide the hole as a steady drag would, inside the same
    /// limits; the first move starts the run as the first touch does. Paused game time moves nothing.</summary>
    private void steerWithKeys()
    {
        if (Time.Paused)
            return;
        Vector2 steer = KeySteering.Read();
        if (steer == Vector2.Zero)
            return;
        if (!_gameStarted)
        {
            GameController.instance?.startGame();
            _gameStarted = true;
        }
        hole!.LocalPosition += new Vector3(steer.X, 0f, steer.Y) * (KeySteering.Speed * Time.DeltaTime);
        checkLimits();
    }

    private static bool IsPointerOverInterface()
    {
        int finger = Input.TouchCount > 0 ? Input.GetTouch(0).FingerId : 0;
        return EventSystem.IsPointerOverGameObject(finger);
    }

    /// <summary>Works the drag gain out again when the view is not the one it was made for (the window went full
    /// screen or was resized since), so a drag moves the hole the same share of the view at every size; true when
    /// the view changed, and with it where the pointer lies in it.</summary>
    private bool followView()
    {
        (int Height, int X, int Y) view = (Screen.Height, Screen.ViewX, Screen.ViewY);
        if (view == _view)
            return false;
        _view = view;
        _touchMultiplier = TouchConstant / (float)view.Height;
        return true;
    }

    private void calculateTouch()
    {
        _cam ??= Camera.Main;
        if (_cam is null)
            return;
        Vector3 p = Input.MousePosition;
        // Pixels handed over as viewport coordinates: only differences are used, scaled by the touch multiplier.
        Vector3 w = _cam.ViewportToWorldPoint(new Vector3(p.X, p.Y, TouchDepth));
        _touch = new Vector3(w.X, 0f, w.Z);
    }

    private void checkLimits()
    {
        Game.Platform platform = _level!.platform!;
        Vector3 c = platform.center!.Position;
        _direction = hole!.Position - c;
        _direction.X = Clamp(_direction.X, -platform.horizontalLimit, platform.horizontalLimit);
        _direction.Z = Clamp(_direction.Z, -platform.verticalLimit, platform.verticalLimit);
        hole.Position = c + _direction;
    }

    /// <summary>Below the minimum gives the minimum, else above the maximum gives the maximum; never throws on a negative
    /// limit. A value that is not a number (a wild pointer position) puts the hole back on the centre line instead of
    /// losing it for good.</summary>
    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0f : v < min ? min : v > max ? max : v;

    private void calculateSizes()
    {
        _holeRange = right!.Position.X - hole!.Position.X;
        Game.Platform platform = _level!.platform!;
        platform.calculateLimits();
        platform.horizontalLimit -= _holeRange;
        platform.verticalLimit -= _holeRange;
    }

    private void slideToLevel()
    {
        disableInput();
        MovesManager.instance!.executeWithDelay(ShiftHole, 1.5f);
        MovesManager.instance.executeWithDelay(enableInput, 2.8f);
    }

    private void ShiftHole() => hole!.LocalPosition = new Vector3(0f, 0f, _level!.Transform.Position.Z - Offset);
}
