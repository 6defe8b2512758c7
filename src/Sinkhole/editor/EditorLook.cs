using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Editor;

/// <summary>The editor's interface colours and button styles, those of the game's own cards and panels.</summary>
public static class EditorLook
{
    public static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    public static readonly Color Muted = Color.FromBytes(0x6B, 0x72, 0x90);
    public static readonly Color Card = Color.FromBytes(0xFB, 0xFA, 0xF6);
    public static readonly Color Tool = Color.FromBytes(0xEC, 0xEE, 0xF4);
    public static readonly Color Chosen = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color Primary = Color.FromBytes(0x2F, 0x86, 0xC8);
    public static readonly Color Leave = Color.FromBytes(0xD9, 0x5B, 0x4B);
    public static readonly Color Good = Color.FromBytes(0x3A, 0xA8, 0x5C);

    public static readonly ButtonStyle ToolStyle = new(Tool, Ink, 18f, 16f) { Shadow = new Color(0f, 0f, 0f, 0.18f) };
    public static readonly ButtonStyle PrimaryStyle = new(Primary, Color.White, 18f, 16f);
    public static readonly ButtonStyle LeaveStyle = new(Leave, Color.White, 18f, 16f);
    public static readonly ButtonStyle BigStyle = new(Primary, Color.White, 26f, 22f);

    /// <summary>The platform floor's colour now (the theme's).</summary>
    public static Color FloorColor => SlotMaterials.Get(ObjectColor.LightColor).Color;

    /// <summary>The colour a block of the role is drawn in now (the theme's).</summary>
    public static Color RoleColor(bool target) => SlotMaterials.Get(target ? ObjectColor.KillColor : ObjectColor.SaveColor).Color;
}
