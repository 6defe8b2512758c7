using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Rendering;
using Sinkhole.Scenes;

namespace Sinkhole.Player;

/// <summary>
/// A built-in player that drives the real pointer path: it presses, drags and lifts like a finger, steering the
/// hole to the nearest target it can reach while keeping the suction field clear of forbidden blocks. Between
/// runs it taps the screens' buttons (<see cref="ScreenPresser"/>).
/// </summary>
public sealed class AutoPlayer(bool takeSaveMe = false) : IPointerSource
{
    /// <summary>How fast the hole is steered, in world units per second.</summary>
    public const float HoleSpeed = 2.2f;
    /// <summary>Clearances between the suction field and a forbidden block, tried in turn until a target can be reached:
    /// a field brushing past a forbidden block pulls it only weakly, so a tight squeeze beats standing still.</summary>
    private static readonly float[] Margins = [0.05f, 0f, -0.04f];

    /// <summary>The last resort keeps only the opening itself, plus this much, away from forbidden blocks.</summary>
    private const float OpeningMargin = 0.05f;

    /// <summary>A caught forbidden block this close to the opening's edge makes the hole back away.</summary>
    private const float DangerMargin = 0.06f;
    /// <summary>How long to wait under a target before trying another.</summary>
    public const float Patience = 3f;

    private const float Frame = 1f / 60f;
    /// <summary>How far off-centre the hole may sit and still draw a block in: its field pulls the block to the middle.</summary>
    private const float Reach = 0.32f;

    private readonly RouteGrid _grid = new();
    private readonly Dictionary<Block, float> _tried = [];
    // The stage the tries belong to: a new one starts them afresh, so no block of an unloaded scene stays held.
    private Level? _triedLevel;
    private bool _down;
    private int _pressCooldown;
    private Vector2 _pointer;
    private Block? _target;
    private float _targetTime;
    private Vector2 _goal;
    private readonly ScreenPresser _screens = new(takeSaveMe);
    private bool _playing;

    public Vector2 PointerPosition => InWindow(_pointer);

    public void Sample(double time, List<PointerContact> contacts)
    {
        if (_pointer == Vector2.Zero)
            _pointer = ScreenCentre();
        PlayerController? player = PlayerController.Instance;
        Level? level = GameController.instance?.CurrentLevel;
        Camera? camera = Camera.Main;
        if (player is null || level is null || level.platform is null || camera is null || !player.InputEnabled || player.hole is null)
        {
            _down = false;
            _target = null;
            _playing = false;
            if (_triedLevel is { IsAlive: false })
                ForgetTries(null);
            if (_screens.Sample(time, contacts))
                _pointer = _screens.Pointer - new Vector2(Screen.ViewX, Screen.ViewY);
            return;
        }
        if (!_playing)
        {
            _playing = true;
            _screens.PlayResumed();
        }
        if (_screens.Sample(time, contacts, playing: true))
        {
            // A house advert covers the game: close it, then press again afresh.
            _pointer = _screens.Pointer - new Vector2(Screen.ViewX, Screen.ViewY);
            _down = false;
            return;
        }
        if (!_down)
        {
            // Lift, then press again on a later frame, back in the middle of the screen.
            if (_pressCooldown-- > 0)
                return;
            _pointer = ScreenCentre();
            _down = true;
            contacts.Add(new PointerContact(0, InWindow(_pointer)));
            return;
        }

        Vector2 hole = Flat(player.hole.Position);
        Vector2 step = Steer(level, hole) - hole;
        float max = HoleSpeed * Frame;
        if (step.Length() > max)
            step = Vector2.Normalize(step) * max;
        Vector2 pixels = PixelsFor(camera, step);
        Vector2 next = _pointer + pixels;
        if (!OnScreen(next))
        {
            _down = false;
            _pressCooldown = 2;
            return;
        }
        _pointer = next;
        contacts.Add(new PointerContact(0, InWindow(_pointer)));
    }

    private void ForgetTries(Level? level)
    {
        _tried.Clear();
        _triedLevel = level;
    }

    private Vector2 Steer(Level level, Vector2 hole)
    {
        if (!ReferenceEquals(level, _triedLevel))
            ForgetTries(level);
        Game.Platform platform = level.platform!;
        Vector2 center = Flat(platform.center!.Position);
        if (TryEscape(level, hole, center, platform, out Vector2 away))
            return away;
        bool reachable = false;
        foreach (float margin in Margins)
        {
            BlockForbidden(level, center, platform, HoleRig.FieldRadius + margin);
            _grid.Flood(hole);
            if (reachable = AnyReachable(level, center, platform))
                break;
        }
        if (!reachable)
        {
            // Lanes narrower than the field: brush past forbidden blocks but keep the opening clear of them.
            BlockForbidden(level, center, platform, HoleRig.Radius + OpeningMargin);
            _grid.Flood(hole);
        }

        if (_target is null || !_target.IsAlive || !level.killBricks.Contains(_target) || _targetTime > Patience)
        {
            if (_target is not null && _target.IsAlive)
                _tried[_target] = _tried.GetValueOrDefault(_target) + 1f;
            _target = PickTarget(level, hole, center, platform);
            _targetTime = 0f;
        }
        if (_target is null)
            return hole;
        _targetTime += Frame;
        _goal = Goal(_target, center, platform);
        if (Vector2.Distance(hole, _goal) < 0.04f)
        {
            // Circle a little under the target so anything wedged gets shaken loose.
            float a = _targetTime * 9f;
            return _goal + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.06f;
        }
        return _grid.TryRoute(_goal, out Vector2 waypoint, out _) ? waypoint : hole;
    }

    /// <summary>
    /// A forbidden block caught by the field is pulled in slowly; the hole is far quicker, so it backs straight away
    /// from it until the block is out of the field again, and gives up on the target it was after for now.
    /// </summary>
    private bool TryEscape(Level level, Vector2 hole, Vector2 center, Game.Platform platform, out Vector2 away)
    {
        Vector2 push = Vector2.Zero;
        foreach (Block b in level.saveBricks)
        {
            if (!b.IsAlive || b.SceneObject.Layer != Layers.SaveInField || b.Transform.Position.Y < -0.02f)
                continue;
            Vector2 d = hole - Flat(b.Transform.Position);
            if (d.Length() > HoleRig.Radius + Extent(b) + DangerMargin)
                continue;
            float len = MathF.Max(d.Length(), 0.01f);
            push += d / (len * len);
        }
        away = hole;
        if (push == Vector2.Zero)
            return false;
        if (_target is not null)
            _targetTime = Patience + 1f;
        away = Clamp(hole + Vector2.Normalize(push) * 0.3f, center, platform);
        if (Vector2.Distance(away, hole) < 0.02f)
        {
            // Pinned against a limit: slide along it instead.
            var side = new Vector2(-push.Y, push.X);
            away = Clamp(hole + Vector2.Normalize(side) * 0.3f, center, platform);
        }
        return true;
    }

    private void BlockForbidden(Level level, Vector2 center, Game.Platform platform, float reach)
    {
        _grid.Reset(center, platform.horizontalLimit, platform.verticalLimit);
        foreach (Block b in level.saveBricks)
        {
            if (!b.IsAlive || b.Transform.Position.Y < -0.05f)
                continue;
            _grid.Block(Flat(b.Transform.Position), reach + Extent(b));
        }
    }

    private bool AnyReachable(Level level, Vector2 center, Game.Platform platform)
    {
        foreach (Block b in level.killBricks)
        {
            if (b.IsAlive && b.Transform.Position.Y > -0.05f
                && _grid.TryRoute(Goal(b, center, platform), out _, out _))
                return true;
        }
        return false;
    }

    private Block? PickTarget(Level level, Vector2 hole, Vector2 center, Game.Platform platform)
    {
        Block? best = null;
        float bestScore = float.MaxValue;
        foreach (Block b in level.killBricks)
        {
            if (!b.IsAlive || b.Transform.Position.Y < -0.05f)
                continue;
            Vector2 goal = Goal(b, center, platform);
            if (!_grid.TryRoute(goal, out _, out float length))
                length = 50f; // unreachable for now: last resort, maybe the way opens up
            float score = length + 4f * _tried.GetValueOrDefault(b) - 0.5f * b.Transform.Position.Y;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Where to put the hole for <paramref name="b"/>: under it, or as near as the forbidden blocks allow while
    /// the opening still reaches it.</summary>
    private Vector2 Goal(Block b, Vector2 center, Game.Platform platform)
    {
        Vector2 under = Clamp(Flat(b.Transform.Position), center, platform);
        return _grid.TryNearestReachable(under, Reach, out Vector2 near) ? near : under;
    }

    private static float Extent(Block b)
    {
        Vector3 s = b.Transform.LossyScale;
        return 0.5f * MathF.Max(s.X, s.Z);
    }

    private static Vector2 Clamp(Vector2 p, Vector2 center, Game.Platform platform) => new(
        Math.Clamp(p.X, center.X - platform.horizontalLimit, center.X + platform.horizontalLimit),
        Math.Clamp(p.Y, center.Y - platform.verticalLimit, center.Y + platform.verticalLimit));

    /// <summary>
    /// The pointer move (window pixels, y down) that moves the hole by <paramref name="worldStep"/>: the hole moves by
    /// 0.8 / screen height times the pixel move, taken as viewport units at the touch depth, projected on the ground.
    /// </summary>
    private static Vector2 PixelsFor(Camera camera, Vector2 worldStep)
    {
        float d = PlayerController.TouchDepth;
        Vector3 o = camera.ViewportToWorldPoint(new Vector3(0f, 0f, d));
        Vector3 wv = camera.ViewportToWorldPoint(new Vector3(1f, 0f, d)) - o;
        Vector3 hv = camera.ViewportToWorldPoint(new Vector3(0f, 1f, d)) - o;
        float k = PlayerController.TouchConstant / Screen.Height;
        // Solve k * (dx * wv + dy * hv) = step on the ground plane (dy upwards).
        float a = k * wv.X, b = k * hv.X, c = k * wv.Z, e = k * hv.Z;
        float det = a * e - b * c;
        if (MathF.Abs(det) < 1e-9f)
            return Vector2.Zero;
        float dx = (worldStep.X * e - b * worldStep.Y) / det;
        float dy = (a * worldStep.Y - c * worldStep.X) / det;
        return new Vector2(dx, -dy);
    }

    /// <summary>The player works in the view's pixels (top-left origin); the window may put bars around the view.</summary>
    private static Vector2 InWindow(Vector2 view) => view + new Vector2(Screen.ViewX, Screen.ViewY);

    private static bool OnScreen(Vector2 p) => p.X >= 4f && p.Y >= 4f && p.X <= Screen.Width - 4f && p.Y <= Screen.Height - 4f;

    private static Vector2 ScreenCentre() => new(Screen.Width * 0.5f, Screen.Height * 0.6f);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
