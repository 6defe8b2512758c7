using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// A text label drawn in the element's rectangle with a clear sans-serif system font. Lines break at '\n' and,
/// with <see cref="WrapWords"/>, between words that would run past the right edge. Text that does not fit is
/// drawn anyway, overflowing vertically. Not a pointer target unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private const float DefaultFontSize = 32f;
    private float _fontSize = DefaultFontSize;

    public Text() : base(raycastTarget: false) => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The text shown; null reads as empty.</summary>
    public string Content { get; set; } = "";

    /// <summary>Height of a line's letters in reference units (scaled with the canvas). Non-positive values read as 32.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"text '{(IsAlive ? SceneObject.Name : "?")}': font size {value} is not positive; using {DefaultFontSize}");
                value = DefaultFontSize;
            }
            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    public bool WrapWords { get; set; } = true;

    /// <summary>
    /// When positive, a label that would need more lines than this (or a line wider than its box) is drawn smaller,
    /// down to half its <see cref="FontSize"/>, until it fits; a label that fits keeps its size. 0: never shrinks.
    /// </summary>
    public int MaxLines { get; set; }

    /// <summary>The pixel size last chosen to fit <see cref="MaxLines"/>, kept while text, size and box stay.</summary>
    internal TextFit Fit { get; private set; } = new();

    /// <summary>The last line breaking, reused while nothing that shapes it changes.</summary>
    internal TextLines Lines { get; private set; } = new();

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        Lines = new TextLines();
        Fit = new TextFit();
    }

    internal override void Draw(in GraphicItem item, in DrawContext context) => TextDrawer.Draw(this, item, context);
}
