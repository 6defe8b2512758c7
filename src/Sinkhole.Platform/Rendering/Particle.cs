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

    public readonly bool Alive => Age < Lifetime;

    /// <summary>Opacity: full for most of the life, then fading out over the last third.</summary>
    public readonly float Alpha
    {
        get
        {
            float left = 1f - Age / Lifetime;
            return left >= 1f / 3f ? 1f : MathUtil.Clamp01(left * 3f);
        }
    }
}
