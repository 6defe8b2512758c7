namespace Sinkhole.Motion;

/// <summary>Which position a tween drives. Scale and the other rectangle properties are driven whatever the type.</summary>
public enum MoveType
{
    NONE = 0,
    WORLD = 1,
    LOCAL = 2,
    ANCHORED = 3,
}
