namespace Sinkhole.Platform.Native;

/// <summary>The ten texts of the rate popup, in the order the plugin takes them.</summary>
public sealed record RatePopupTexts(
    string Title, string TitleColor,
    string Message, string MessageColor,
    string PositiveBtn, string PositiveBtnColor,
    string NegativeBtn, string NegativeBtnColor,
    string StarColor, string BackgroundColor)
{
    public const int Count = 10;

    /// <summary>Reads the ten texts in the plugin's order; null pieces read as empty.</summary>
    public static RatePopupTexts FromArguments(IReadOnlyList<string> a)
    {
        if (a.Count != Count)
            throw new ArgumentException($"the rate popup takes {Count} texts, not {a.Count}", nameof(a));
        return new RatePopupTexts(a[0] ?? "", a[1] ?? "", a[2] ?? "", a[3] ?? "", a[4] ?? "", a[5] ?? "", a[6] ?? "", a[7] ?? "", a[8] ?? "", a[9] ?? "");
    }
}
