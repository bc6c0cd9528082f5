using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The girl's picture rectangles, one per picture stem.</summary>
public static partial class GirlArt
{
    /// <summary>Picture rectangles in figure space (y down) by picture stem.</summary>
    public static readonly Dictionary<string, Box> Boxes = new()
    {
        ["toufa-hou"] = new(0, -1080, 720, 820),
        ["skin_leg_l"] = new(-58, -300, 110, 520),
        ["skin_leg_r"] = new(58, -300, 110, 520),
        ["xiezi-zuo"] = new(-64, -85, 160, 190),
        ["xiezi-you"] = new(64, -85, 160, 190),
        ["skin_arm_l"] = new(-150, -700, 150, 356),
        ["skin_arm_r"] = new(150, -700, 150, 356),
        ["skin_body"] = new(0, -690, 270, 360),
        ["skin_neck"] = new(0, -880, 100, 90),
        ["xiabanshen"] = new(0, -420, 400, 460),
        ["shangbanshen"] = new(0, -705, 440, 380),
        ["lianyiqun"] = new(0, -570, 540, 740),
        ["xianglian"] = new(0, -820, 250, 170),
        ["shoulian"] = new(162, -612, 100, 80),
        ["shouguawu"] = new(-190, -565, 240, 310),
        ["skin_head"] = new(0, -1105, 560, 520),
        ["ershi"] = new(0, -1030, 560, 200),
        ["saihong"] = new(0, -1030, 420, 100),
        ["yanying"] = new(0, -1095, 330, 150),
        ["yanjing"] = new(0, -1095, 330, 150),
        ["meimao"] = new(0, -1178, 330, 70),
        ["zuiba"] = new(0, -995, 150, 90),
        ["mianshi"] = new(0, -1040, 470, 170),
        ["toufa-qian"] = new(0, -1200, 660, 580),
        ["toushi"] = new(0, -1345, 560, 280),
    };
}
