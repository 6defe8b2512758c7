using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// A confetti burst: <see cref="Play"/> throws <see cref="Count"/> small coloured chips up and out from the
/// object's position; they spin, fall under <see cref="Gravity"/>, fade and are gone after about
/// <see cref="Lifetime"/> seconds. Simulated in game time in the per-frame hook, so it runs the same without a
/// window; the window's renderer draws the live chips. Its random numbers are its own, so a burst never changes
/// the game's random sequence. Main thread only.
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

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Edge length of a chip in world units.</summary>
    public float Size { get; set; } = 0.08f;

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
        for (int i = 0; i < count; i++)
            _particles[_alive++] = Spawn(origin, lifetime);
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
        // Air drag keeps light confetti from flying like stones.
        float drag = MathF.Exp(-1.2f * dt);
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
            p.Position += p.Velocity * dt;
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
        return new Particle
        {
            Position = origin,
            Velocity = direction * (Speed * NextFloat(0.6f, 1.2f)),
            Rotation = Quaternion.CreateFromAxisAngle(axis, NextFloat(0f, MathF.Tau)),
            SpinAxis = axis,
            SpinSpeed = NextFloat(4f, 12f),
            Color = Colors.Count > 0 ? Colors[_random.Next(Colors.Count)] : Color.White,
            Age = 0f,
            Lifetime = lifetime * NextFloat(0.7f, 1f),
            Size = Size * NextFloat(0.8f, 1.2f),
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
