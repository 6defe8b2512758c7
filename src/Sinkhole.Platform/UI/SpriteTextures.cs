/*
 * Turns sprites into GPU textures and keeps each one so later draws reuse it. Pictures from files
 * go through TryGet, which caches by resource path and remembers failures too; pictures made in
 * code go through Get, which caches by the SpritePixels object. Both routes end with mipmaps and
 * trilinear filtering, so a picture drawn smaller than its size stays smooth. Forget empties both
 * caches, after which the next draw loads again.
 */
using Raylib_cs;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>Pictures of sprites, loaded on first draw and kept for the window's life; failures are logged once. Main thread only.</summary>
internal static class SpriteTextures
{
    /// <summary>
    /// A null value marks a path that failed, so it is neither read nor logged again until Forget.
    /// </summary>
    private static readonly Dictionary<string, Texture2D?> Cache = [];
    /// <summary>
    /// Keyed by object identity: two SpritePixels with equal bytes get a texture each.
    /// </summary>
    private static readonly Dictionary<SpritePixels, Texture2D> Made = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture of a picture made in code, uploaded on first use.</summary>
    public static Texture2D Get(SpritePixels pixels)
    {
        if (!Made.TryGetValue(pixels, out Texture2D texture))
        {
            texture = Upload(pixels);
            Made[pixels] = texture;
        }
        return texture;
    }

    private static unsafe Texture2D Upload(SpritePixels pixels)
    {
        // Square power-of-two pictures (the painted icons) bring their own smaller levels; others ask the driver.
        bool ownLevels = pixels.Width == pixels.Height && int.IsPow2(pixels.Width);
        (byte[]? levels, int count) = ownLevels ? MipChain.Build(pixels.Rgba, pixels.Width) : (null, 1);
        // A 64 x 64 picture arrives with 7 levels, 64 down to 1, laid end to end; a 48 x 32 one
        // has only its own pixels and a count of 1.
        ReadOnlySpan<byte> all = levels ?? pixels.Rgba;
        fixed (byte* data = all)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = count,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            if (!ownLevels)
                Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    public static bool TryGet(Sprite sprite, out Texture2D texture)
    {
        string key = sprite.ResourcePath ?? "";
        if (!Cache.TryGetValue(key, out Texture2D? cached))
        {
            cached = Load(sprite);
            Cache[key] = cached;
        }
        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    public static void Forget()
    {
        // Drops the handles without unloading them from the GPU.
        Cache.Clear();
        Made.Clear();
    }

    private static Texture2D? Load(Sprite sprite)
    {
        string? file = sprite.FilePath;
        if (file is null || !File.Exists(file))
        {
            Log.Warning($"sprite {sprite}: no file {(file is null ? "(bad path)" : file)}; drawing a plain rectangle");
            return null;
        }
        Texture2D texture = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning($"sprite {sprite}: '{file}' is not a readable picture; drawing a plain rectangle");
            return null;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
