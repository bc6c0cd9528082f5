/*
 * Decides which queue, and which loader method, a record uses.
 */
namespace Glimmerday;

public enum DownloadType
{
    Text = 1,
    Texture = 2,
    AssetBundle = 3,
}
