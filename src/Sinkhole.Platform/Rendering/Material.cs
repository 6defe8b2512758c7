using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// How a surface looks. Renderers hold the reference, never a copy, so a colour written here shows on every
/// renderer that shares the material from the next drawn frame on (a change makes the next frame place every
/// renderer again, so materials are for looks that change now and then, not every frame). Main thread only.
/// </summary>
public sealed class Material
{
    private Color _color;
    private bool _unlit;
    private bool _depthOnly;
    private bool _striped;

    public Material(string name, Color color)
    {
        Name = name;
        _color = color;
    }

    public string Name { get; set; }

    /// <summary>Base colour; an alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Color Color
    {
        get => _color;
        set => Change(ref _color, value);
    }

    /// <summary>Ignores the light: the surface shows its colour as it is (water, flat markers).</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Change(ref _unlit, value);
    }

    /// <summary>
    /// Draws no colour, only depth: whatever a later <see cref="MeshRenderer.Order"/> would draw behind the surface
    /// stays hidden there, while what was drawn before shows through (an opening cut into a floor drawn later).
    /// </summary>
    public bool DepthOnly
    {
        get => _depthOnly;
        set => Change(ref _depthOnly, value);
    }

    /// <summary>
    /// Diagonal bands of a darker shade over the colour, fixed to the shape, so the surface reads apart from others
    /// by its pattern as well as its colour (for players who cannot tell the colours apart, and in grey).
    /// </summary>
    public bool Striped
    {
        get => _striped;
        set => Change(ref _striped, value);
    }

    public override string ToString() => Name;

    private static void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        RenderRegistry.MarkAll();
    }
}
