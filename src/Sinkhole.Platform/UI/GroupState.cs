namespace Sinkhole.Platform.UI;

/// <summary>What the canvas groups above an element add up to: alpha multiplies, the flags all have to hold.</summary>
internal readonly record struct GroupState(float Alpha, bool BlocksRaycasts, bool Interactable)
{
    public GroupState Under(CanvasGroup g) =>
        new(Alpha * Math.Clamp(g.Alpha, 0f, 1f), BlocksRaycasts && g.BlocksRaycasts, Interactable && g.Interactable);
}
