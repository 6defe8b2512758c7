using Raylib_cs;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>Pictures of sprites, loaded on first draw and kept for the window's life; failures are logged once. Main thread only.</summary>
internal static class SpriteTextures
{
    private static readonly Dictionary<string, Texture2D?> Cache = [];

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

    public static void Forget() => Cache.Clear();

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
