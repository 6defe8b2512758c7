using System.Globalization;
using Sinkhole.Platform.Content;

namespace Sinkhole.Platform.UI;

/// <summary>
/// What an <see cref="Image"/> shows inside its rectangle: a picture from the resources folder beside the
/// executable ("UI/sound_on" is the file "Resources/UI/sound_on.png"), loaded the first time it is drawn,
/// or a built-in shape, so buttons and bars look finished without any art. Sprites are immutable and may be shared.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite CircleShape = new(SpriteKind.Circle, null, 0f);

    private Sprite(SpriteKind kind, string? resourcePath, float cornerRadius, SpritePixels? pixels = null)
    {
        Kind = kind;
        ResourcePath = resourcePath;
        CornerRadius = cornerRadius;
        Pixels = pixels;
    }

    public SpriteKind Kind { get; }

    /// <summary>Resource path of a picture, without the ".png"; null for shapes.</summary>
    public string? ResourcePath { get; }

    /// <summary>Corner radius of a rounded rectangle in reference units (scaled with the canvas), at most half the shorter side when drawn.</summary>
    public float CornerRadius { get; }

    /// <summary>A picture; a path ending in ".png" is accepted too. Missing or unreadable files draw as a plain rectangle, logged once.</summary>
    public static Sprite FromResource(string path)
    {
        string p = path ?? "";
        if (p.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            p = p[..^4];
        return new Sprite(SpriteKind.Picture, p, 0f);
    }

    /// <summary>A rounded rectangle; a negative or non-finite radius reads as 0 (square corners).</summary>
    public static Sprite RoundedRectangle(float cornerRadius) =>
        new(SpriteKind.RoundedRectangle, null, float.IsFinite(cornerRadius) ? Math.Max(0f, cornerRadius) : 0f);

    public static Sprite Circle => CircleShape;

    /// <summary>Pixels made in code (icons painted by the game), uploaded the first time the sprite is drawn.</summary>
    public SpritePixels? Pixels { get; }

    /// <summary>A picture made in code: <paramref name="pixels"/> is copied, so the caller may reuse its buffer.</summary>
    public static Sprite FromPixels(SpritePixels pixels) => new(SpriteKind.Pixels, null, 0f, pixels);

    /// <summary>The picture's file; null for shapes and for paths that climb out of the resources folder.</summary>
    internal string? FilePath
    {
        get
        {
            if (ResourcePath is null || ResourcePath.Length == 0 || ResourcePath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(ResourcePath))
                return null;
            return Path.Combine(TextResources.Root, ResourcePath + ".png");
        }
    }

    public override string ToString() => Kind switch
    {
        SpriteKind.Picture => $"picture '{ResourcePath}'",
        SpriteKind.Pixels => $"pixels {Pixels?.Width}x{Pixels?.Height}",
        SpriteKind.RoundedRectangle => string.Create(CultureInfo.InvariantCulture, $"rounded rectangle r={CornerRadius}"),
        _ => "circle",
    };
}
