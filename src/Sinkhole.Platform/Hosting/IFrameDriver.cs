using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Hosting;

/// <summary>What differs between a window and a headless run around the one frame loop of <see cref="GameHost"/>.</summary>
internal interface IFrameDriver
{
    /// <summary>The drawing system put on the loop, or null (headless).</summary>
    IRenderSystem? Renderer { get; }

    /// <summary>Once, after the systems are installed and before the game's start.</summary>
    void Prepare();

    /// <summary>True when the run must end before the next frame (the window was closed).</summary>
    bool Closed { get; }

    /// <summary>Work before each frame; returns the unscaled time the frame hands the loop.</summary>
    float BeginFrame();
}
