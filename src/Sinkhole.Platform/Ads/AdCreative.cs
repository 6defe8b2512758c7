using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// What one advert sells: the advertiser's name and icon (a letter on a coloured tile), a picture drawn from
/// shapes over a sky, a headline, a line of body text and the call to action.
/// </summary>
public sealed record AdCreative
{
    public required string Advertiser { get; init; }
    public required string IconLetter { get; init; }
    public required Color IconColor { get; init; }
    public required Color Sky { get; init; }
    public required PicturePart[] Picture { get; init; }
    public required string Headline { get; init; }
    public required string Body { get; init; }
    public required string CallToAction { get; init; }
}
