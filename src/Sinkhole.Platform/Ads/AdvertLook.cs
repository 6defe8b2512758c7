using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>What an advert card shows: whose it is, in which colours, and its words.</summary>
public sealed record AdvertLook
{
    /// <summary>The network's name in the card's header.</summary>
    public required string Brand { get; init; }

    /// <summary>Header, call to action and progress colour.</summary>
    public required Color BrandColor { get; init; }

    /// <summary>Second colour of the moving picture.</summary>
    public required Color AccentColor { get; init; }

    /// <summary>Behind the card: a dim over the game, or the splash theme's colour.</summary>
    public required Color Backdrop { get; init; }

    public Color CardColor { get; init; } = Color.White;

    /// <summary>The frame around the moving picture.</summary>
    public Color VideoColor { get; init; } = Color.FromBytes(0x1B, 0x1F, 0x33);

    /// <summary>The picture's sky, ground and its three hills, back to front.</summary>
    public required Color SkyColor { get; init; }

    public required Color GroundColor { get; init; }

    public required Color[] HillColors { get; init; }

    /// <summary>A line above the card (the app's name on a splash), or null.</summary>
    public string? Banner { get; init; }

    public required string Headline { get; init; }

    public required string Body { get; init; }

    public required string CallToAction { get; init; }

    /// <summary>The countdown line; "{0}" becomes the whole seconds left.</summary>
    public required string Countdown { get; init; }

    /// <summary>The line once the video has ended.</summary>
    public required string Finished { get; init; }
}
