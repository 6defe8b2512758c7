using System.Diagnostics;
using Raylib_cs;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The interface's fonts: DejaVu Sans (regular and bold) found through fontconfig at first use, rasterised at a
/// ladder of pixel sizes so a label is drawn from glyphs at most a few percent larger than it, which keeps
/// letters crisp at every canvas scale. raylib's built-in font is the fallback. Needs a window; main thread only.
/// </summary>
internal static class UiFonts
{
    private const int SmallestSize = 10;
    private const int LargestSize = 220;
    private const float SizeStep = 1.08f;

    private static readonly int[] Ladder = BuildLadder();
    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly Dictionary<(bool Bold, int Size), Font> Loaded = [];
    private static readonly string?[] Files = new string?[2];
    private static readonly bool[] Resolved = new bool[2];
    private static Task<string?[]>? _lookup;

    /// <summary>
    /// Starts asking fontconfig for both files on worker threads (its two processes side by side), so that the
    /// window's set-up hides the wait; the first label then finds them ready. Any thread; later calls do nothing.
    /// </summary>
    public static void BeginLookup()
    {
        lock (Files)
            _lookup ??= Task.Run(LookUpBoth);
    }

    /// <summary>A font to draw <paramref name="pixelSize"/>-pixel letters with; its base size may differ a little.</summary>
    public static Font Get(bool bold, float pixelSize)
    {
        int size = LadderSize(pixelSize);
        if (Loaded.TryGetValue((bold, size), out Font font))
            return font;
        font = Load(bold, size);
        Loaded[(bold, size)] = font;
        return font;
    }

    /// <summary>Gap between letters: none for system fonts, raylib's own tenth of the size for its built-in one.</summary>
    public static float Spacing(Font font, float pixelSize) => font.BaseSize <= 10 ? pixelSize / 10f : 0f;

    /// <summary>The smallest ladder size that is at least <paramref name="pixelSize"/>, or the largest.</summary>
    internal static int LadderSize(float pixelSize)
    {
        foreach (int s in Ladder)
        {
            if (s >= pixelSize)
                return s;
        }
        return Ladder[^1];
    }

    private static Font Load(bool bold, int size)
    {
        string? file = FontFile(bold);
        if (file is not null)
        {
            Font font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            Log.Warning($"interface font '{file}' did not load at {size} px; using the built-in font");
        }
        return Raylib.GetFontDefault();
    }

    private static string? FontFile(bool bold)
    {
        int i = bold ? 1 : 0;
        if (Resolved[i])
            return Files[i];
        BeginLookup();
        string?[] found = _lookup!.Result;
        Resolved[i] = true;
        string? file = found[i];
        Files[i] = file;
        Log.Info(file is null
            ? $"interface font ({(bold ? "bold" : "regular")}): no system font found, using raylib's built-in font"
            : $"interface font ({(bold ? "bold" : "regular")}): {file}");
        return file;
    }

    /// <summary>Regular at 0, bold at 1; each the DejaVu face or else the system's sans face, or null.</summary>
    private static string?[] LookUpBoth()
    {
        Task<string?> bold = Task.Run(() => Match("DejaVu Sans:bold") ?? Match("Sans:bold"));
        string? regular = Match("DejaVu Sans") ?? Match("Sans");
        return [regular, bold.Result];
    }

    /// <summary>Asks fontconfig for a font file; null when it is missing, slow or names a file that is not there.</summary>
    private static string? Match(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using Process? p = Process.Start(info);
            if (p is null)
                return null;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            string path = output.Result.Trim();
            bool usable = path.Length > 0 && File.Exists(path)
                          && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildLadder()
    {
        var sizes = new List<int>();
        for (float s = SmallestSize; s < LargestSize; s *= SizeStep)
        {
            int v = (int)MathF.Round(s);
            if (sizes.Count == 0 || sizes[^1] != v)
                sizes.Add(v);
        }
        sizes.Add(LargestSize);
        return [.. sizes];
    }

    // Printable ASCII and Latin-1, enough for the game's labels in western languages.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        // The punctuation that titles and texts from outside use most: dashes, curly quotes, bullet, ellipsis
        // (the house-ad reader ends a cut title with one), euro and trade mark.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    /// <summary>Forgets the fonts of a window that is gone (their textures went with it).</summary>
    public static void Forget() => Loaded.Clear();
}
