/*
 * Selects where a figure's skeleton comes from: Resources or a downloaded bundle.
 */
namespace Glimmerday;

public enum SpineLoadType
{
    localFolder = 0,
    AssetBundle = 1,
}
