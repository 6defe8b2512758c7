using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Something an interface element draws (an <see cref="Image"/> or a <see cref="Text"/>). It fills the rectangle
/// of its object's <see cref="UI.RectTransform"/> (or its parent's, when the object has none).
/// </summary>
public abstract class Graphic : Component
{
    private protected Graphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    /// <summary>Multiplied by the alpha of the canvas groups above and by a button's tint when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Counts for <see cref="EventSystem"/>: blocks the pointer and receives presses for its button.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>False: neither drawn nor hit, as if absent.</summary>
    public bool Enabled { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>A button that names this graphic as its target explicitly (its tint shows here).</summary>
    internal Button? TintedBy { get; set; }

    /// <summary>Draws with raylib; called only from a canvas overlay, inside the window's drawing.</summary>
    internal abstract void Draw(in GraphicItem item, in DrawContext context);
}
