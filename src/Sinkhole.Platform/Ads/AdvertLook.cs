using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>How a network presents an advert: its colours, the advert itself, and the lines around it.</summary>
public sealed record AdvertLook
{
    /// <summary>The network's name, in the credit line under the call to action.</summary>
    public required string Brand { get; init; }

    /// <summary>Header, call to action and progress colour.</summary>
    public required Color BrandColor { get; init; }

    /// <summary>The network's "Ad" mark in the header.</summary>
    public required Color MarkColor { get; init; }

    /// <summary>Behind the card: a dim over the game, or the splash theme's colour.</summary>
    public required Color Backdrop { get; init; }

    public Color CardColor { get; init; } = Color.White;

    /// <summary>The frame around the moving picture.</summary>
    public Color VideoColor { get; init; } = Color.FromBytes(0x1B, 0x1F, 0x33);

    /// <summary>What is advertised.</summary>
    public required AdCreative Creative { get; init; }

    /// <summary>A line above the card (the app's name on a splash), or null.</summary>
    public string? Banner { get; init; }

    /// <summary>The countdown line; "{0}" becomes the whole seconds left.</summary>
    public required string Countdown { get; init; }

    /// <summary>The line once the video has ended.</summary>
    public required string Finished { get; init; }
}
