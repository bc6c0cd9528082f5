namespace Glimmerday.AssetForge;

public static class PeopleForge
{
    public static void Run(AssetOutput output) { }
}
