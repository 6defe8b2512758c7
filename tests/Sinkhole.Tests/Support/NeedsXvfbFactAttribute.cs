namespace Sinkhole.Tests.Support;

/// <summary>A test that starts an X server of its own: skipped, saying why, when Xvfb is not installed.</summary>
public sealed class NeedsXvfbFactAttribute : FactAttribute
{
    public NeedsXvfbFactAttribute()
    {
        if (!XScreen.XvfbInstalled)
            Skip = "needs Xvfb (Debian package xvfb; scripts/test.sh installs it)";
    }
}

/// <summary>A test that sends real X input with xdotool for the game to read with libXi: skipped, saying why, when
/// Xvfb, xdotool or libXi is missing.</summary>
public sealed class NeedsXInputFactAttribute : FactAttribute
{
    public NeedsXInputFactAttribute()
    {
        if (!XScreen.XvfbInstalled)
            Skip = new NeedsXvfbFactAttribute().Skip;
        else if (!XScreen.XdotoolInstalled)
            Skip = "needs xdotool (Debian package xdotool; scripts/test.sh installs it)";
        else if (!XScreen.XInputLibraryInstalled)
            Skip = "needs libXi.so.6 (Debian package libxi6; scripts/test.sh installs it)";
    }
}
