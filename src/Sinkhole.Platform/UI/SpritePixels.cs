namespace Sinkhole.Platform.UI;

/// <summary>
/// An RGBA picture, 8 bits a channel, rows from the top, for sprites made in code. Immutable once made: the
/// constructor copies the buffer.
/// </summary>
public sealed class SpritePixels
{
    private readonly byte[] _rgba;

    public SpritePixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width} x {height} is not positive");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes for a {width} x {height} RGBA picture (expected {width * height * 4})", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba.ToArray();
    }

    public int Width { get; }
    public int Height { get; }

    public ReadOnlySpan<byte> Rgba => _rgba;

    /// <summary>The alpha of one pixel, 0..255 (tests and tools).</summary>
    public byte AlphaAt(int x, int y) => _rgba[(y * Width + x) * 4 + 3];
}
