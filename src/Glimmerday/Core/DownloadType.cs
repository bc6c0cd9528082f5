/*
 * Selects the queue a record joins and how it is loaded.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.UI;

namespace Glimmerday.Core;

public enum DownloadType
{
    Text = 1,
    Texture = 2,
    AssetBundle = 3,
}
