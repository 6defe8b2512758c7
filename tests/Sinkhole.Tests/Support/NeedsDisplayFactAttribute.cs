using Sinkhole.Platform.Hosting;

namespace Sinkhole.Tests.Support;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (run it under xvfb-run).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!GameHost.HasDisplay)
            Skip = "needs a display to open a window (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a -s \"-screen 0 1280x1024x24 -noreset\" dotnet test";
    }
}

/// <summary>A table of cases that open a real window: skipped like <see cref="NeedsDisplayFactAttribute"/> without a display.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute()
    {
        if (!GameHost.HasDisplay)
            Skip = new NeedsDisplayFactAttribute().Skip;
    }
}
