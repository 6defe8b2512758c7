namespace Sinkhole.UI;

/// <summary>A drawn object's colour slot; also the index into the theme's seven shared materials.</summary>
public enum ObjectColor
{
    SaveColor = 0,
    KillColor = 1,
    DarkColor = 2,
    LightColor = 3,
    DoorColor = 4,
    WaterColor = 5,
    HoleColor = 6,
}
