using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Something that covers the whole window (an advert, a rating dialog, a pause panel) takes the pointer away from
/// the game. While any owner holds the capture, <see cref="Input"/> lists no touches and no mouse button for game
/// code: fingers held when the capture began end as <see cref="TouchPhase.Canceled"/> at the next poll, and a
/// finger that went down during the capture stays hidden until it is lifted, even after the capture ends. The
/// interface still sees the raw pointer, and only modal canvases take it (see <c>UI.Canvas.Modal</c>).
/// Main thread only. <see cref="ProcessState.Reset"/> drops every owner.
/// </summary>
public static class PointerCapture
{
    private static readonly List<object> Owners = [];

    static PointerCapture() => ProcessState.EngineReset += Owners.Clear;

    /// <summary>Whether the pointer is taken from the game now.</summary>
    public static bool IsActive => Owners.Count > 0;

    /// <summary>Takes the pointer for <paramref name="owner"/>; the game stops seeing it at once, in this frame too.</summary>
    public static void Take(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Owners.Contains(owner))
            return;
        Owners.Add(owner);
        Input.HideFromGame();
    }

    /// <summary>Gives the pointer back once no other owner holds it. An owner that holds nothing is ignored.</summary>
    public static void Release(object owner) => Owners.Remove(owner);
}
