using Sinkhole.Platform.Hosting;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (run it under xvfb-run).</summary>
internal sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!GameHost.HasDisplay)
            Skip = "needs a display to open a window (DISPLAY is unset); run under xvfb-run -s \"-screen 0 1280x1024x24\"";
    }
}
