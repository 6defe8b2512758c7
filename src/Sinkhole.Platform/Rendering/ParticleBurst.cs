using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// A confetti burst: <see cref="Play"/> throws <see cref="Count"/> small pieces of coloured paper up and out from
/// the object's position (spread along its x by <see cref="Spread"/>); the air soon stops them, and they tumble,
/// rock from side to side as they drift down under <see cref="Gravity"/>, then fade and shrink away within
/// <see cref="Lifetime"/> seconds, never reaching anything to lie on. Simulated in game time in the per-frame
/// hook, so it runs the same without a window; the window's renderer draws the live pieces. Its random numbers are
/// its own, so a burst never changes the game's random sequence. Main thread only.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private Particle[] _particles = [];
    private int _alive;
    private Random _random = new();

    /// <summary>Chips per <see cref="Play"/>.</summary>
    public int Count { get; set; } = 60;

    /// <summary>Chip colours, picked at random per chip; an empty list uses white.</summary>
    public List<Color> Colors { get; set; } =
    [
        Color.FromBytes(0xFF, 0x5A, 0x5F), Color.FromBytes(0xFF, 0xC8, 0x3D), Color.FromBytes(0x4C, 0xD9, 0x7B),
        Color.FromBytes(0x3D, 0xA5, 0xFF), Color.FromBytes(0xB0, 0x6C, 0xFF),
    ];

    /// <summary>Longest life of a chip in seconds; each chip lives 70..100 % of it.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Typical launch speed in units per second.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>
    /// How far either side of the object along its x the pieces start, in the portrait view; a scene drawn wider
    /// than the view (<see cref="Screen.SceneWidthShare"/>) widens it to match.
    /// </summary>
    public float Spread { get; set; }

    /// <summary>How quickly the air slows a piece, per second: paper drifts down at about <see cref="Gravity"/> over this.</summary>
    public float AirDrag { get; set; } = 7f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Edge length of a piece in world units.</summary>
    public float Size { get; set; } = 0.035f;

    /// <summary>True while any chip is alive.</summary>
    public bool IsPlaying => _alive > 0;

    /// <summary>Chips alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>Share of the lifetime chips keep while the player asks for reduced motion.</summary>
    public const float ReducedMotionShare = 0.35f;

    /// <summary>Makes the chip pattern repeatable.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Emits a new burst from the object's world position; chips of an earlier burst keep flying.</summary>
    public void Play()
    {
        int count = Count;
        if (count <= 0)
        {
            Diagnostics.Log.Warning($"ParticleBurst on '{SceneObject.Name}': count {count}; nothing to play.");
            return;
        }
        float lifetime = Lifetime > 0f ? Lifetime : 2f;
        if (Hosting.MotionPreference.Reduced)
            lifetime *= ReducedMotionShare;
        EnsureCapacity(_alive + count);
        Vector3 origin = Transform.Position;
        Vector3 across = Vector3.Transform(Vector3.UnitX, Transform.Rotation) * (Spread * Screen.SceneWidthShare);
        for (int i = 0; i < count; i++)
            _particles[_alive++] = Spawn(origin + across * NextFloat(-1f, 1f), lifetime);
        if (!RenderRegistry.Bursts.Contains(this))
            RenderRegistry.Bursts.Add(this);
    }

    /// <summary>Removes every chip at once.</summary>
    public void Stop()
    {
        _alive = 0;
        RenderRegistry.Bursts.Remove(this);
    }

    /// <summary>Advances every chip by <paramref name="dt"/> seconds (the per-frame hook calls this with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (_alive == 0 || dt <= 0f)
            return;
        Vector3 gravity = new(0f, -Gravity, 0f);
        // Paper is light: the air takes its launch within a fraction of a second and lets it drift.
        float drag = MathF.Exp(-MathF.Max(0f, AirDrag) * dt);
        int i = 0;
        while (i < _alive)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (!p.Alive)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += (p.Velocity + p.SwayVelocity) * dt;
            p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinSpeed * dt) * p.Rotation);
            i++;
        }
        if (_alive == 0)
            RenderRegistry.Bursts.Remove(this);
    }

    protected override void OnUpdate() => Simulate(Time.DeltaTime);

    protected override void OnDestroy() => Stop();

    private protected override void OnDeactivated() => RenderRegistry.Bursts.Remove(this);

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _particles = [];
        _alive = 0;
        _random = new Random();
        Colors = [.. Colors];
    }

    internal ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _alive);

    private Particle Spawn(Vector3 origin, float lifetime)
    {
        // Mostly upward, spread out sideways in every direction.
        float angle = NextFloat(0f, MathF.Tau);
        float outward = NextFloat(0.25f, 0.8f);
        Vector3 direction = Vector3.Normalize(new Vector3(MathF.Cos(angle) * outward, 1f, MathF.Sin(angle) * outward));
        Vector3 axis = new(NextFloat(-1f, 1f), NextFloat(-1f, 1f), NextFloat(-1f, 1f));
        axis = axis.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(axis);
        float swayAngle = NextFloat(0f, MathF.Tau);
        return new Particle
        {
            Position = origin,
            Velocity = direction * (Speed * NextFloat(0.6f, 1.2f)),
            Rotation = Quaternion.CreateFromAxisAngle(axis, NextFloat(0f, MathF.Tau)),
            SpinAxis = axis,
            SpinSpeed = NextFloat(6f, 16f),
            Color = Colors.Count > 0 ? Colors[_random.Next(Colors.Count)] : Color.White,
            Age = 0f,
            Lifetime = lifetime * NextFloat(0.7f, 1f),
            Size = Size * NextFloat(0.75f, 1.25f),
            Sway = new Vector3(MathF.Cos(swayAngle), 0f, MathF.Sin(swayAngle)) * NextFloat(0.03f, 0.07f),
            SwayRate = NextFloat(7f, 12f),
            SwayPhase = NextFloat(0f, MathF.Tau),
        };
    }

    private float NextFloat(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed)
            return;
        Array.Resize(ref _particles, Math.Max(needed, _particles.Length * 2));
    }
}
