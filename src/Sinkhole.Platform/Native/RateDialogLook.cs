using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Native;

/// <summary>
/// The rate dialog's card and buttons, so it can wear the game's own interface (the game sets
/// <see cref="RateDialog.Look"/>); the words and their colours still come from the ten texts. Reference units.
/// </summary>
public sealed record RateDialogLook
{
    public Color Veil { get; init; } = new(0f, 0f, 0f, 0.55f);
    public Color CardShadow { get; init; } = new(0f, 0f, 0f, 0.25f);
    public float CardRadius { get; init; } = 28f;
    public float TitleSize { get; init; } = 40f;
    public float MessageSize { get; init; } = 23f;
    public Color PositiveFace { get; init; } = Color.FromBytes(0xFF, 0xE0, 0x82);
    public Color NegativeFace { get; init; } = Color.FromBytes(0xEE, 0xEE, 0xEE);
    public float ButtonRadius { get; init; } = 22f;
    public float ButtonFontSize { get; init; } = 27f;
    public float ButtonHeight { get; init; } = 74f;
    public Color ButtonShadow { get; init; } = new(0f, 0f, 0f, 0.15f);

    /// <summary>The fill of a lit star; its outline keeps the texts' star colour. Null: the star colour.</summary>
    public Color? LitStar { get; init; }

    /// <summary>Seconds the dialog takes to fade and rise in (0: at once).</summary>
    public float EntranceSeconds { get; init; }
}
