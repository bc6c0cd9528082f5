/*
 * A choice between localFolder (0) and AssetBundle (1), explicitly numbered.
 */
using Glimmerday.Engine.Assets;

namespace Glimmerday.Characters;

public enum SpineLoadType
{
    localFolder = 0,
    AssetBundle = 1,
}
