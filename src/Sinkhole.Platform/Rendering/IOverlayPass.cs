namespace Sinkhole.Platform.Rendering;

/// <summary>
/// Something drawn over the 3D view every frame (the interface canvas). <see cref="DrawOverlay"/> runs inside the
/// window's drawing, after the 3D view and particles, in window pixels with the origin at the top left (raylib 2D).
/// Passes run in ascending <see cref="Order"/>.
/// </summary>
public interface IOverlayPass
{
    int Order { get; }

    void DrawOverlay();
}
