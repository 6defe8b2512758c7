using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>The shapes an advert's picture is drawn from.</summary>
public enum PartShape
{
    Circle,
    Rounded,
    Block,
}

/// <summary>How a part of the picture moves (amounts in the picture's width or height, 0 to 1).</summary>
public enum PartMotion
{
    Still,
    /// <summary>Up and down by <see cref="PicturePart.Amount"/>.</summary>
    Bob,
    /// <summary>Side to side by <see cref="PicturePart.Amount"/>.</summary>
    Sway,
    /// <summary>Rises by <see cref="PicturePart.Amount"/> and shrinks away, again and again.</summary>
    Rise,
    /// <summary>Grows and shrinks by <see cref="PicturePart.Amount"/> of its size.</summary>
    Pulse,
    /// <summary>Its height grows from nothing to its full size and starts over.</summary>
    Grow,
}

/// <summary>
/// One shape of an advert's moving picture: where the middle of its lower edge stands in the picture (0 to 1
/// each way, from the bottom left), its size in reference units, and how it moves (<see cref="Speed"/> in turns a second,
/// <see cref="Phase"/> in turns).
/// </summary>
public readonly record struct PicturePart(PartShape Shape, Color Color, Vector2 At, Vector2 Size,
    PartMotion Motion = PartMotion.Still, float Amount = 0f, float Speed = 0.5f, float Phase = 0f)
{
    /// <summary>Where the part stands and how large it is, <paramref name="t"/> seconds in.</summary>
    public (Vector2 At, Vector2 Size) Pose(float t)
    {
        float turn = t * Speed + Phase;
        float wave = MathF.Sin(turn * MathF.Tau);
        float loop = turn - MathF.Floor(turn);
        return Motion switch
        {
            PartMotion.Bob => (At + new Vector2(0f, Amount * wave), Size),
            PartMotion.Sway => (At + new Vector2(Amount * wave, 0f), Size),
            PartMotion.Rise => (At + new Vector2(0f, Amount * loop), Size * (1f - 0.7f * loop)),
            PartMotion.Pulse => (At, Size * (1f + Amount * wave)),
            PartMotion.Grow => (At, new Vector2(Size.X, Size.Y * MathF.Min(1f, loop * 1.6f))),
            _ => (At, Size),
        };
    }
}
