using Sinkhole.Platform.Hosting;

namespace Sinkhole.Tests.Support;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (run it under xvfb-run).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!GameHost.HasDisplay)
            Skip = "needs a display to open a window (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test";
    }
}
