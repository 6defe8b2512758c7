using System.Numerics;
using Sinkhole.Platform.Devices;

namespace Sinkhole.Bench;

/// <summary>
/// A finger pressed from <see cref="PressAt"/> on and never lifted, tracing a slow figure over the screen so the
/// hole keeps sweeping the platform (suction and layer changes run every frame). Null amplitude: never pressed.
/// </summary>
internal sealed class SweepPointer(Vector2 amplitude) : IPointerSource
{
    public const double PressAt = 0.25;
    private static readonly Vector2 Centre = new(270f, 600f);

    public Vector2 PointerPosition { get; private set; } = Centre;

    public static SweepPointer Idle() => new(Vector2.Zero);

    public void Sample(double time, List<PointerContact> contacts)
    {
        if (amplitude == Vector2.Zero || time < PressAt)
            return;
        double t = time - PressAt;
        PointerPosition = Centre + new Vector2(
            amplitude.X * (float)Math.Sin(2 * Math.PI * t / 2.3),
            amplitude.Y * (float)Math.Sin(2 * Math.PI * t / 3.7));
        contacts.Add(new PointerContact(0, PointerPosition));
    }
}
