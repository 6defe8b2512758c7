using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// How a surface looks. Renderers hold the reference, never a copy, so a colour written here shows on every
/// renderer that shares the material from the next drawn frame on. Main thread only.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>Base colour; an alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Color Color { get; set; }

    /// <summary>Ignores the light: the surface shows its colour as it is (water, flat markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Draws no colour, only depth: whatever a later <see cref="MeshRenderer.Order"/> would draw behind the surface
    /// stays hidden there, while what was drawn before shows through (an opening cut into a floor drawn later).
    /// </summary>
    public bool DepthOnly { get; set; }

    /// <summary>
    /// Diagonal bands of a darker shade over the colour, fixed to the shape, so the surface reads apart from others
    /// by its pattern as well as its colour (for players who cannot tell the colours apart, and in grey).
    /// </summary>
    public bool Striped { get; set; }

    public override string ToString() => Name;
}
