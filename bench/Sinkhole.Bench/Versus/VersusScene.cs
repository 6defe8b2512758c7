using System.Numerics;

namespace Sinkhole.Bench.Versus;

/// <summary>
/// The one scene both sides of the comparison build, in numbers: a 10 x 10 static floor, N free boxes of 0.15
/// stacked in a square heap on it, and a kinematic pusher that either waits in a corner (rest) or sweeps a slow
/// figure through the heap (drag). Positions, sizes, masses, friction and damping come from here alone, so the
/// two sides differ only in how they reach the libraries.
/// </summary>
internal static class VersusScene
{
    public const float Step = 1f / 60f;
    public const float BlockSize = 0.15f;
    public const float FloorSize = 10f;
    public const float FloorThickness = 0.5f;
    public const float BlockFriction = 0.6f;
    public const float BlockMass = 1f;

    /// <summary>The engine's default drags per second, and the per-step damping the engine derives from them.</summary>
    public const float Drag = 0.12f;
    public const float AngularDrag = 0.3f;

    /// <summary>The engine's rule: worker threads only once this many bodies are awake.</summary>
    public const int MultiThreadMinAwake = 64;

    public static readonly Vector3 PusherSize = new(1.2f, 0.5f, 0.3f);
    public static readonly Vector3 PusherParked = new(4.2f, 0.26f, 4.2f);
    public static readonly Vector3 CameraPosition = new(0f, 8.5f, -8.5f);
    public const float FieldOfView = 60f;

    private const float Spacing = 0.2f;
    private const int Columns = 20;

    /// <summary>Block i's starting centre: rows of 20 x 20 columns 0.2 apart, layer on layer, a hair above the one below.</summary>
    public static Vector3 BlockPosition(int i)
    {
        int layer = i / (Columns * Columns);
        int inLayer = i % (Columns * Columns);
        float x = (inLayer % Columns - (Columns - 1) * 0.5f) * Spacing;
        float z = (inLayer / Columns - (Columns - 1) * 0.5f) * Spacing;
        // Odd layers sit half a spacing over so the heap interlocks rather than standing in columns.
        if ((layer & 1) == 1)
        {
            x += Spacing * 0.5f;
            z += Spacing * 0.5f;
        }
        return new Vector3(x, BlockSize * 0.5f + 0.01f + layer * (BlockSize + 0.02f), z);
    }

    /// <summary>Where the pusher is asked to be at frame <paramref name="frame"/> while dragging: a figure over the
    /// heap that starts at its corner, slow enough (2 units a second at most) to shove blocks rather than fling them.</summary>
    public static Vector3 PusherTarget(int frame)
    {
        double t = frame * (double)Step;
        return new Vector3(
            (float)(2.4 * Math.Cos(2 * Math.PI * t / 7.3)),
            PusherParked.Y,
            (float)(2.4 * Math.Cos(2 * Math.PI * t / 11.1)));
    }

    public static Vector3 PusherStart(bool dragged) => dragged ? PusherTarget(0) : PusherParked;

    /// <summary>Per-step damping factor for a per-second drag, as the engine derives it: v' = v / (1 + drag · dt).</summary>
    public static float DampingFactor(float drag) => Math.Clamp(1f - 1f / (1f + drag * Step), 0f, 1f);
}
