using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkhole.StageFormat;

namespace Sinkhole.Bench;

/// <summary>
/// Deterministic stage texts of any size: a grid of mixed shapes over the playing area, filled layer by layer
/// (so large counts stack), sizes, headings and shapes picked by a fixed-seed generator.
/// </summary>
internal static class StageTextGenerator
{
    public const float MinX = -0.85f;
    public const float MaxX = 0.85f;
    /// <summary>The near rows stay out of the suction field of the hole's starting point (z -0.84, reach 0.42).</summary>
    public const float MinZ = -0.3f;
    public const float MaxZ = 1.6f;

    private const float Clearance = 0.02f;
    private const float MinSize = 0.08f;

    /// <summary>Grid pitch used for a count: dense stages use a finer grid so the heap stays low.</summary>
    public static float PitchFor(int count) => count > 1200 ? 0.12f : 0.17f;

    public static int CellsPerLayer(float pitch) => Cells(MaxX - MinX, pitch) * Cells(MaxZ - MinZ, pitch);

    public static int LayersFor(int count) => (count + CellsPerLayer(PitchFor(count)) - 1) / CellsPerLayer(PitchFor(count));

    /// <summary>
    /// <paramref name="count"/> records; every <paramref name="forbiddenEvery"/>-th block by the generator's draw is
    /// forbidden (0: all targets).
    /// </summary>
    public static string Build(int count, int forbiddenEvery, uint seed = 0x5EED1234u)
    {
        float pitch = PitchFor(count);
        float maxSize = pitch - Clearance;
        float layerHeight = maxSize + 0.004f;
        int nx = Cells(MaxX - MinX, pitch);
        int nz = Cells(MaxZ - MinZ, pitch);
        uint state = seed;
        var text = new StringBuilder(count * 48);
        for (int i = 0; i < count; i++)
        {
            int layer = i / (nx * nz);
            int cell = i % (nx * nz);
            float x = MinX + (cell % nx) * pitch;
            float z = MinZ + (cell / nx) * pitch;

            uint draw = Next(ref state);
            char shape = (draw % 10) switch
            {
                < 4 => 'B',
                < 6 => 'S',
                < 8 => 'C',
                _ => 'P',
            };
            float size = MinSize + (maxSize - MinSize) * Unit(Next(ref state));
            float height = MinSize + (maxSize - MinSize) * Unit(Next(ref state));
            float heading = 15f * (Next(ref state) % 7);
            if (shape == 'B')
            {
                // A turned box needs a wider footprint: keep it inside its cell.
                float r = heading * MathF.PI / 180f;
                size = MathF.Min(size, maxSize / (MathF.Abs(MathF.Cos(r)) + MathF.Abs(MathF.Sin(r))));
            }
            else if (shape is 'S' or 'P')
            {
                height = size;
            }
            bool forbidden = forbiddenEvery > 0 && Next(ref state) % (uint)forbiddenEvery == 0;
            float y = layer * layerHeight + height / 2f;

            StageTextWriter.Append(text, shape, Plain(size, height, size), Plain(x, y, z), heading, !forbidden);
        }
        return text.ToString();
    }

    private static int Cells(float span, float pitch) => (int)MathF.Floor(span / pitch + 1e-4f) + 1;

    // The generated numbers keep the rounding they were first written with (their shortest decimal, cut to four
    // places), so the benchmark's stages stay the same texts.
    private static Vector3 Plain(float x, float y, float z) => new(Plain(x), Plain(y), Plain(z));

    private static float Plain(float v) => float.Parse(v.ToString("0.####", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private static uint Next(ref uint state)
    {
        // xorshift32: fixed sequence on every machine.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    private static float Unit(uint v) => (v >> 8) / 16777216f;
}
