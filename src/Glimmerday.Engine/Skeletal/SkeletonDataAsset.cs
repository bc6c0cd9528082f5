using System.Runtime.CompilerServices;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Skeletal;

/// <summary>
/// A skeleton document together with where its pictures come from. The parsed <see cref="SkeletonData"/> is made on
/// first use and kept, with every region attachment given its picture (and, where the document gives no size, the
/// picture's size).
/// </summary>
public sealed class SkeletonDataAsset
{
    // Figures loaded from the same shipped document share one parse; keyed weakly so clearing the resource cache frees it.
    private static readonly ConditionalWeakTable<TextAsset, SkeletonDataAsset> ResourceAssets = new();

    private readonly Func<string, Sprite?> _pictures;
    private SkeletonData? _data;
    private bool _failed;

    public SkeletonDataAsset(TextAsset skeletonJSON, Func<string, Sprite?> pictures, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(skeletonJSON);
        ArgumentNullException.ThrowIfNull(pictures);
        this.skeletonJSON = skeletonJSON;
        _pictures = pictures;
        this.name = name ?? skeletonJSON.name;
    }

    public string name { get; set; }
    public TextAsset skeletonJSON { get; }

    /// <summary>
    /// The figure <c>SpineAnim/&lt;folder&gt;/&lt;file&gt;</c> from the shipped resources, its pictures beside it;
    /// null (and a log line) when the document is missing.
    /// </summary>
    public static SkeletonDataAsset? LoadFromResources(string folder, string file)
    {
        var basePath = "SpineAnim/" + folder;
        var json = Resources.Load<TextAsset>(basePath + "/" + file);
        if (json == null)
        {
            Debug.LogError($"Skeleton {basePath}/{file}: not found in resources");
            return null;
        }
        return ResourceAssets.GetValue(json, j => new SkeletonDataAsset(j, picture => Resources.Load<Sprite>(basePath + "/" + picture), basePath + "/" + file));
    }

    /// <summary>The figure whose document is the bundle's text asset <paramref name="file"/>, pictures by name from the same bundle.</summary>
    public static SkeletonDataAsset? LoadFromBundle(AssetBundle? bundle, string file)
    {
        if (bundle == null)
        {
            Debug.LogError($"Skeleton {file}: no bundle to load it from");
            return null;
        }
        var json = bundle.LoadAsset<TextAsset>(file);
        if (json == null)
        {
            Debug.LogError($"Skeleton {file}: not found in bundle {bundle.name}");
            return null;
        }
        return new SkeletonDataAsset(json, picture => bundle.LoadAsset<Sprite>(picture), bundle.name + "/" + file);
    }

    /// <summary>The parsed figure; null when the document cannot be read (logged the first time).</summary>
    public SkeletonData? GetSkeletonData()
    {
        if (_data != null) return _data;
        if (_failed) return null;
        var data = SkeletonData.Load(skeletonJSON.text, name);
        if (data == null)
        {
            _failed = true;
            return null;
        }
        AttachPictures(data);
        _data = data;
        return _data;
    }

    /// <summary>Forgets the parse so the next use reads the document again.</summary>
    public void Clear()
    {
        _data = null;
        _failed = false;
    }

    private void AttachPictures(SkeletonData data)
    {
        var found = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var skin in data.Skins)
        {
            foreach (var (_, _, attachment) in skin.GetAttachments())
            {
                if (attachment is not RegionAttachment region) continue;
                if (!found.TryGetValue(region.Path, out var sprite))
                {
                    sprite = _pictures(region.Path);
                    found[region.Path] = sprite;
                    if (sprite == null) missing.Add(region.Path);
                }
                if (sprite == null) continue;
                region.Sprite = sprite;
                if (region.Width <= 0f) region.Width = sprite.rect.width;
                if (region.Height <= 0f) region.Height = sprite.rect.height;
            }
        }
        if (missing.Count > 0) Debug.LogError($"Skeleton {name}: pictures not found: {string.Join(", ", missing)}");
    }
}
