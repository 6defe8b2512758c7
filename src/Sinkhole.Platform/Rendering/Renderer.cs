using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Rendering;

/// <summary>
/// The overlay passes drawn over the 3D view, kept sorted by <see cref="IOverlayPass.Order"/> (equal orders keep
/// the order they were added in). <see cref="ProcessState.Reset"/> clears the list, so a pass that must outlive a
/// reset adds itself again (a canvas component adds itself when it becomes active). Main thread only.
/// </summary>
public static class Renderer
{
    private static readonly List<IOverlayPass> Passes = [];

    static Renderer() => ProcessState.EngineReset += Passes.Clear;

    public static IReadOnlyList<IOverlayPass> Overlays => Passes;

    /// <summary>Adds a pass; adding one that is already there does nothing.</summary>
    public static void AddOverlay(IOverlayPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (Passes.Contains(pass))
            return;
        int at = Passes.Count;
        while (at > 0 && Passes[at - 1].Order > pass.Order)
            at--;
        Passes.Insert(at, pass);
    }

    public static bool RemoveOverlay(IOverlayPass pass) => Passes.Remove(pass);

    /// <summary>Runs every pass in order; a pass may add or remove passes while this runs (seen next frame).</summary>
    internal static void DrawOverlays()
    {
        int count = Passes.Count;
        for (int i = 0; i < count && i < Passes.Count; i++)
            Passes[i].DrawOverlay();
    }
}
