using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>Stacks the shown children of its object from the top, <see cref="spacing"/> apart and centred as a group,
/// so hiding an offer closes the gap it leaves.</summary>
public sealed class ButtonColumn : Behaviour
{
    public float spacing = 100f;

    protected override void OnLateUpdate()
    {
        int shown = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
                shown++;
        }
        float y = (shown - 1) * spacing / 2f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchoredPosition = new Vector2(0f, y);
            y -= spacing;
        }
    }
}
