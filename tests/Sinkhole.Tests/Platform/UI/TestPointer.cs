using System.Numerics;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>A mouse the test moves by hand; positions are given in screen pixels (bottom-left origin).</summary>
internal sealed class TestPointer : IPointerSource
{
    public bool Down { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public void MoveTo(Vector2 screen) => PointerPosition = new Vector2(screen.X, Screen.Height - screen.Y);

    public void Sample(double time, List<PointerContact> contacts)
    {
        if (Down)
            contacts.Add(new PointerContact(0, PointerPosition));
    }
}
