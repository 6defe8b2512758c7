using System.Collections;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.UI;

/// <summary>
/// Makes colours from text and from 0..255 channels, and runs colour and opacity tweens of interface elements as
/// routines on itself. One per game scene; each new one starts with an empty colour-text cache.
/// </summary>
public sealed class ColorManager : Behaviour
{
    public static ColorManager? instance;

    private static Dictionary<string, Color>? colorCache;

    static ColorManager() => ProcessState.Register(ResetStatics);

    /// <summary>How many colour texts are cached.</summary>
    internal static int CachedCount => colorCache?.Count ?? 0;

    internal static bool IsCached(string text) => colorCache?.ContainsKey(text) ?? false;

    protected override void OnCreate()
    {
        instance = this;
        colorCache = [];
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// A colour from "#rrggbb", "#rrggbbaa" or the same digits without the '#'; anything after the eighth digit is
    /// ignored. Cached under the text as given. Throws <see cref="FormatException"/> naming the text when it is not
    /// such a text; nothing is cached then.
    /// </summary>
    public static Color Color(string text)
    {
        colorCache ??= [];
        if (text is null)
            throw new FormatException("colour text is missing (null)");
        if (colorCache.TryGetValue(text, out Color cached))
            return cached;

        string digits = text.Contains('#', StringComparison.Ordinal) ? text[1..] : text;
        if (digits.Length < 6 || digits.Length == 7)
            throw BadText(text, $"{digits.Length} digits where 6 or 8 are needed");
        int r = Pair(text, digits, 0);
        int g = Pair(text, digits, 2);
        int b = Pair(text, digits, 4);
        int a = digits.Length >= 7 ? Pair(text, digits, 6) : 255;

        var color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        colorCache[text] = color;
        return color;
    }

    public static Color Color(int R, int G, int B) => new(R / 255f, G / 255f, B / 255f, 1f);

    public static Color Color(int R, int G, int B, int A) => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Each channel one of 0/255 .. 254/255, never full; opaque.</summary>
    public static Color RandomColor() =>
        new(Rng.Range(0, 255) / 255f, Rng.Range(0, 255) / 255f, Rng.Range(0, 255) / 255f, 1f);

    /// <summary>
    /// Tweens an image and/or a label from <paramref name="start"/> to <paramref name="end"/> after
    /// <paramref name="delay"/> seconds (always at least until the next frame), then calls <paramref name="callBack"/>.
    /// </summary>
    public RoutineHandle startLerp(Image? img, Text? txt, Color start, Color end, float animTime, float delay, NoParameterDelegate? callBack) =>
        StartRoutine(lerpColor(img, txt, start, end, animTime, delay, callBack));

    /// <summary>
    /// Tweens a canvas group's opacity to <paramref name="alpha"/>, starting from whatever it is once
    /// <paramref name="delay"/> has passed; a zero delay sets the first value in this frame.
    /// </summary>
    public RoutineHandle fadeCanvas(CanvasGroup group, float alpha, float animTime, float delay) =>
        StartRoutine(fadeCnvs(group, alpha, animTime, delay));

    private static IEnumerator lerpColor(Image? img, Text? txt, Color start, Color end, float animTime, float delay, NoParameterDelegate? callBack)
    {
        // Even a zero delay waits, so the element never changes in the frame of the call.
        yield return new WaitForSeconds(delay);
        Apply(img, txt, start);
        float t = 0f;
        while (t <= animTime)
        {
            Apply(img, txt, Platform.Core.Color.LerpUnclamped(start, end, Fraction(t, animTime)));
            yield return null;
            t += Time.DeltaTime;
        }
        Apply(img, txt, end);
        callBack?.Invoke();
    }

    private static IEnumerator fadeCnvs(CanvasGroup group, float target, float animTime, float delay)
    {
        if (delay != 0f)
            yield return new WaitForSeconds(delay);
        if (!Component.Alive(group))
        {
            Log.Warning("fadeCanvas: the canvas group is missing or destroyed; nothing to fade");
            yield break;
        }
        float start = group.Alpha;
        float t = 0f;
        while (t <= animTime)
        {
            group.Alpha = start + Fraction(t, animTime) * (target - start);
            yield return null;
            t += Time.DeltaTime;
            if (!group.IsAlive)
                yield break;
        }
        group.Alpha = target;
    }

    /// <summary>t / duration clamped to 0..1; a zero duration shows the end at once rather than 0 / 0.</summary>
    private static float Fraction(float t, float duration) => duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;

    private static void Apply(Image? img, Text? txt, Color color)
    {
        if (Component.Alive(img))
            img!.Color = color;
        if (Component.Alive(txt))
            txt!.Color = color;
    }

    private static int Pair(string text, string digits, int at)
    {
        int hi = HexDigit(digits[at]);
        int lo = HexDigit(digits[at + 1]);
        if (hi < 0 || lo < 0)
            throw BadText(text, $"'{digits.Substring(at, 2)}' is not a hexadecimal pair");
        return hi * 16 + lo;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static FormatException BadText(string text, string why) =>
        new($"colour text '{text}' is not '#' and 6 or 8 hexadecimal digits: {why}");

    private static void ResetStatics()
    {
        instance = null;
        colorCache = null;
    }
}
