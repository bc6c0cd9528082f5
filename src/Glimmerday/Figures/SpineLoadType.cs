/*
 * Decides whether InitAnim loads from resources at once or downloads a bundle.
 */
using Glimmerday.Characters;
using Glimmerday.Engine.Assets;

namespace Glimmerday.Figures;

public enum SpineLoadType
{
    localFolder = 0,
    AssetBundle = 1,
}
