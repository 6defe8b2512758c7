namespace Sinkhole.Platform.UI;

public enum SpriteKind
{
    /// <summary>A PNG picture from the resources folder.</summary>
    Picture,

    /// <summary>A rectangle with rounded corners of <see cref="Sprite.CornerRadius"/>, drawn without art.</summary>
    RoundedRectangle,

    /// <summary>An RGBA picture made in code (<see cref="Sprite.Pixels"/>).</summary>
    Pixels,

    /// <summary>An ellipse filling the rectangle (a circle in a square one).</summary>
    Circle,
}
