namespace Glimmerday.AssetForge;

public static class FigureForge
{
    public static void Run(AssetOutput output) { }
}
