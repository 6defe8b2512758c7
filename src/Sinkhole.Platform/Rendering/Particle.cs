using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>One confetti piece of a <see cref="ParticleBurst"/>, in world space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Quaternion Rotation;
    public Vector3 SpinAxis;
    public float SpinSpeed;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>The sideways rocking of a falling piece of paper: direction (with its amplitude), rate and phase.</summary>
    public Vector3 Sway;
    public float SwayRate;
    public float SwayPhase;

    public readonly bool Alive => Age < Lifetime;

    /// <summary>Opacity: full for most of the life, then fading out over the last 40 %.</summary>
    public readonly float Alpha
    {
        get
        {
            float left = 1f - Age / Lifetime;
            return left >= 0.4f ? 1f : MathUtil.Clamp01(left / 0.4f);
        }
    }

    /// <summary>Share of its size a piece shows: full, then shrinking to a third over the last quarter of its life.</summary>
    public readonly float Shrink
    {
        get
        {
            float left = 1f - Age / Lifetime;
            return left >= 0.25f ? 1f : 1f / 3f + 2f / 3f * MathUtil.Clamp01(left / 0.25f);
        }
    }

    /// <summary>How fast the rocking moves the piece now.</summary>
    public readonly Vector3 SwayVelocity => Sway * (SwayRate * MathF.Cos(SwayRate * Age + SwayPhase));
}
