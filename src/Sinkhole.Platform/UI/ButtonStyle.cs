using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>How a <see cref="Widgets.Button"/> looks: its face, its label and its corners (reference units).</summary>
public readonly record struct ButtonStyle(Color Face, Color LabelColor, float FontSize = 34f, float CornerRadius = 26f, bool Bold = true)
{
    /// <summary>A soft shadow under the face; clear for none.</summary>
    public Color Shadow { get; init; } = new(0f, 0f, 0f, 0.22f);
}
