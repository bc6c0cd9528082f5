using Glimmerday.Engine.Assets;


namespace Glimmerday.Core;

/// <summary>Every bundle loaded this run, by name; bundles are never unloaded.</summary>
public static class GameAssets
{
    public static readonly Dictionary<string, AssetBundle> assets = new();

    public static AssetBundle? getAsset(string name)
        => name != null && assets.TryGetValue(name, out var bundle) ? bundle : null;

    public static void setAsset(string name, AssetBundle bundle) => assets[name] = bundle;
}
