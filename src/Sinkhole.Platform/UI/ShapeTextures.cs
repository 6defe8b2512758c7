using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Sinkhole.Platform.UI;

/// <summary>
/// A white disc with a smooth edge, made once per window: circles are drawn from it and rounded rectangles take
/// their corners from its quarters, so the shapes stay smooth without multisampling. Main thread only.
/// </summary>
internal static class ShapeTextures
{
    public const int Size = 256;
    private static Texture2D? _disc;

    public static Texture2D Disc => _disc ??= MakeDisc();

    public static void Forget() => _disc = null;

    private static unsafe Texture2D MakeDisc()
    {
        var pixels = new byte[Size * Size * 4];
        float r = Size * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                // One pixel of ramp at the rim gives the edge its smoothness.
                float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        (byte[] levels, int count) = MipChain.Build(pixels, Size);
        fixed (byte* data = levels)
        {
            var image = new RlImage
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = count,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }
}
