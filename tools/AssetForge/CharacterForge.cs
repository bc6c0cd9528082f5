namespace Glimmerday.AssetForge;

public static class CharacterForge
{
    public static readonly string[] DressSlots =
    {
        "toushi", "mianshi", "ershi", "xianglian", "saihong", "meimao", "yanying", "yanjing", "zuiba", "toufa",
        "shoulian", "shouguawu", "lianyiqun", "shangbanshen", "xiabanshen", "xiezi",
    };

    public static void Run(AssetOutput output) { }
}
