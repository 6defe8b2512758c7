namespace Sinkhole.Platform.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw, all centred on the object's origin.</summary>
public enum MeshKind
{
    /// <summary>1 x 1 x 1 cube.</summary>
    Box,

    /// <summary>Sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2, axis y.</summary>
    Cylinder,

    /// <summary>Diameter 1, total height 2 (caps included), axis y.</summary>
    Capsule,

    /// <summary>Flat circle of diameter 1 in the XZ plane, facing +y.</summary>
    Disc,

    /// <summary>1 x 1 square in the XZ plane, facing +y.</summary>
    Quad,

    /// <summary>Flat annulus of outer diameter 1 facing +y; the inner diameter is <see cref="MeshRenderer.RingInner"/>.</summary>
    Ring,

    /// <summary>Open tube of diameter 1 from y 0 down to y -1, seen from inside, with a floor; darkens with depth.</summary>
    Shaft,

    /// <summary>Flat ring like <see cref="Ring"/>, opaque at its inner edge and fading to clear at the outer edge.</summary>
    Halo,
}
