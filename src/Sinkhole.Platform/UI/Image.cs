using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.UI;

/// <summary>
/// A coloured rectangle, a built-in shape or a picture (<see cref="Sprite"/>) filling the element's rectangle.
/// A <see cref="ImageType.Filled"/> image draws only the share <see cref="FillAmount"/> of it (progress bars).
/// Hit by the pointer over its whole rectangle, filled or not.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Image() : base(raycastTarget: true) { }

    /// <summary>Null: a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1; values outside are clamped, a non-number reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"image '{(IsAlive ? SceneObject.Name : "?")}': fill amount is not a number; using 0");
                value = 0f;
            }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Pictures keep their width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the element's window rectangle that is drawn (pixels, bottom-left origin).</summary>
    public Rect GetFillRect() =>
        UiLayout.TryResolve(Transform, out _, out Rect layout, out UiSpace space) ? FillRect(space.Apply(layout)) : default;

    internal Rect FillRect(Rect full)
    {
        if (Type != ImageType.Filled)
            return full;
        return FillMethod == FillMethod.Vertical
            ? full with { Height = full.Height * _fillAmount }
            : full with { Width = full.Width * _fillAmount };
    }

    internal override void Draw(in GraphicItem item, in DrawContext context) => ImageDrawer.Draw(this, item, context);
}
