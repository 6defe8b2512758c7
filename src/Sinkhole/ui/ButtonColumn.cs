using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>Stacks the shown children of its object from its top edge, <see cref="spacing"/> apart, and fits the
/// card around them, so hiding an offer closes the gap it leaves instead of leaving a hole in the card.</summary>
public sealed class ButtonColumn : Behaviour
{
    public float spacing = 100f;
    /// <summary>The card's height without any button; each shown button adds <see cref="spacing"/>.</summary>
    public float baseHeight;
    /// <summary>The rectangles that take the fitted height (the card and its shadow).</summary>
    public RectTransform?[] fitted = [];

    protected override void OnLateUpdate()
    {
        int shown = 0;
        float y = -spacing / 2f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchoredPosition = new Vector2(0f, y);
            y -= spacing;
            shown++;
        }
        float height = baseHeight + shown * spacing;
        foreach (RectTransform? r in fitted)
        {
            if (r is not null && r.IsAlive)
                r.SizeDelta = new Vector2(r.SizeDelta.X, height);
        }
    }
}
