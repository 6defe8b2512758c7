namespace Sinkhole.Platform.UI;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>Only the share <see cref="Image.FillAmount"/> of the rectangle, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
