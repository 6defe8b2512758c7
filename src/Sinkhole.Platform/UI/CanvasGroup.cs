using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Settings shared by an object and everything below it on a canvas: <see cref="Alpha"/> multiplies the colours
/// drawn (0..1), <see cref="Interactable"/> false turns buttons off, <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through (nothing below it counts as under the pointer). Nested groups combine.
/// An alpha of 0 alone still blocks the pointer; fades that should let touches through clear <see cref="BlocksRaycasts"/>.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
