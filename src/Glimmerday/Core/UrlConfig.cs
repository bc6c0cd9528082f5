using Glimmerday.Config;

namespace Glimmerday.Core;

/// <summary>Where remote bundles and backgrounds live; both locations are settings.</summary>
public static class UrlConfig
{
    public static string getAssetBundleUrl(string name) => GameSettings.Get(GameSettings.AssetBundleUrl) + name;

    public static string GetBGTextureUrl(string name) => GameSettings.Get(GameSettings.BGTextureUrl) + name + ".png";
}
