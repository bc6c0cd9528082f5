namespace Glimmerday.AssetForge;

public static class BackgroundForge
{
    public static void Run(AssetOutput output) { }
}
