namespace Sinkhole.Game;

/// <summary>A block's role: <see cref="Kill"/> blocks must go down the hole, <see cref="Save"/> blocks must stay.</summary>
public enum ObjectType
{
    Save = 0,
    Kill = 1,
}
