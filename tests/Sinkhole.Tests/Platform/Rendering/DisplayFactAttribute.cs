using Sinkhole.Platform.Hosting;

namespace Sinkhole.Tests.Platform.Rendering;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no display (run it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameHost.HasDisplay)
            Skip = "needs a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test";
    }
}
