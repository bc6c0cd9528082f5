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

    // Mei: sun-tanned, near-black hair, amber eyes; coral and teal, a runner's colours.
    public static readonly GirlLook Girl3 = new("3", Palette.Hex("#F0C8A6"), Palette.Hex("#2B2633"), Palette.Hex("#9A5A2A"),
        Palette.Hex("#FF8A6B"), Palette.Hex("#5CC9C0"),
        new[] { "messy", "ponytail", "short", "buns" }, new[] { "messy", "side", "short", "blunt" });

    // Ivy: fair, auburn-red hair, green eyes; lilac and butter, a painter's colours.
    public static readonly GirlLook Girl4 = new("4", Palette.Hex("#FFEDE2"), Palette.Hex("#C0492F"), Palette.Hex("#3E8A56"),
        Palette.Hex("#C9B2F5"), Palette.Hex("#FFE28A"),
        new[] { "messy", "long", "bob", "twintails" }, new[] { "messy", "curtain", "blunt", "side" });
}
