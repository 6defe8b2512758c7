namespace Sinkhole.Platform.UI;

public enum FillMethod
{
    /// <summary>Grows from the left edge to the right.</summary>
    Horizontal,

    /// <summary>Grows from the bottom edge up.</summary>
    Vertical,
}
