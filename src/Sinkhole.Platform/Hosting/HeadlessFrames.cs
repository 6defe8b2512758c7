using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Hosting;

/// <summary>Headless frames: fixed 1/60 s, no window, no drawing.</summary>
internal sealed class HeadlessFrames((int Width, int Height) size) : IFrameDriver
{
    public IRenderSystem? Renderer => null;

    public bool Closed => false;

    public void Prepare() => AppWindow.WindowedSize = size;

    public float BeginFrame() => GameHost.FixedFrameTime;
}
