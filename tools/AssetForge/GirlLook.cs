using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>What tells one person apart from another: colours and the styles used for each numbered picture.</summary>
public sealed record GirlLook(
    string Name,
    SKColor Skin,
    SKColor Hair,
    SKColor Eyes,
    SKColor Accent,
    SKColor Accent2,
    // Back-hair and front-hair styles of pictures 1..4 (picture 1 is the messy morning look).
    string[] BackHair,
    string[] FrontHair)
{
    public SKColor SkinEdge => Palette.Darken(Skin, 0.38f);
    public SKColor HairEdge => Palette.Darken(Hair, 0.42f);

    public static readonly GirlLook Girl1 = new("1", Palette.Hex("#FFE6D6"), Palette.Hex("#B0693E"), Palette.Hex("#7A4A2A"),
        Palette.Hex("#FF9EBB"), Palette.Hex("#FFD27A"),
        new[] { "messy", "bob", "long", "twintails" }, new[] { "messy", "blunt", "side", "blunt" });

    public static readonly GirlLook Girl2 = new("2", Palette.Hex("#F6D5BD"), Palette.Hex("#3E3B66"), Palette.Hex("#6A5AC8"),
        Palette.Hex("#8CC8FF"), Palette.Hex("#8EDCB8"),
        new[] { "messy", "ponytail", "long", "buns" }, new[] { "messy", "side", "curtain", "blunt" });
}
