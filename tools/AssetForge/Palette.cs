/*
 * Holds the named colours and the arithmetic that derives tints and shades from them. The fields
 * are parsed once, when the class is first used, and the drawing code passes them or its own Hex
 * values through Darken and Lighten to get edges and gradients.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The game's pastel colours, in one place so that the whole look can be retuned.</summary>
public static class Palette
{
    /// <summary>
    /// Six digits give an opaque colour. Text that cannot be parsed throws, and in one of the
    /// fields below that makes the whole class fail to initialise.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static readonly SKColor Cream = Hex("#FFF8EC");
    public static readonly SKColor CreamShade = Hex("#F3E3CB");
    public static readonly SKColor CreamEdge = Hex("#E2C6A4");
    public static readonly SKColor Outline = Hex("#8A5A44");
    public static readonly SKColor OutlineSoft = Hex("#B98A70");
    /// <summary>
    /// Within this class the plain name Ink means this colour and not the drawing class.
    /// </summary>
    public static readonly SKColor Ink = Hex("#6B4336");

    public static readonly SKColor Pink = Hex("#FF9EBB");
    public static readonly SKColor PinkDeep = Hex("#F2739A");
    public static readonly SKColor PinkLight = Hex("#FFD3E0");
    public static readonly SKColor Mint = Hex("#8EDCB8");
    public static readonly SKColor MintDeep = Hex("#4FBF90");
    public static readonly SKColor Sky = Hex("#9ED2FF");
    public static readonly SKColor SkyDeep = Hex("#5AA9EE");
    public static readonly SKColor Lilac = Hex("#C9B2F5");
    public static readonly SKColor LilacDeep = Hex("#9C7FE0");
    public static readonly SKColor Butter = Hex("#FFE28A");
    public static readonly SKColor Gold = Hex("#FFC93C");
    public static readonly SKColor GoldDeep = Hex("#E89B1A");
    public static readonly SKColor Peach = Hex("#FFC2A1");
    public static readonly SKColor Coral = Hex("#FF8A80");
    public static readonly SKColor Gray = Hex("#C9C3CC");
    public static readonly SKColor GrayDeep = Hex("#9B94A0");

    /// <summary>
    /// f belongs in 0 to 1, where 0 changes nothing and 1 gives black. Fractions are cut off, so
    /// 255 darkened by 0.42 becomes 147.
    /// </summary>
    public static SKColor Darken(SKColor c, float f) =>
        new((byte)(c.Red * (1 - f)), (byte)(c.Green * (1 - f)), (byte)(c.Blue * (1 - f)), c.Alpha);

    /// <summary>
    /// Moves each channel the share f of its way to 255, so 100 lightened by 0.35 becomes 154; f
    /// belongs in 0 to 1.
    /// </summary>
    public static SKColor Lighten(SKColor c, float f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);
}
