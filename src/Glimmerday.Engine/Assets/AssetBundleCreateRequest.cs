using Glimmerday.Engine.Async;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// An asynchronous bundle open (from a file, from bytes or through the download cache). When done,
/// <see cref="assetBundle"/> is the bundle, or null with <see cref="error"/> saying why.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; private set; }
    public string? error { get; private set; }

    /// <summary>True when a download-cache request was served from the copy on disk.</summary>
    public bool fromCache { get; internal set; }

    internal void Report(float p) => SetProgress(p);

    /// <summary>Runs on the main thread: the bundle becomes visible to the game only now.</summary>
    internal void Finish(AssetBundle? bundle, string? failure, bool servedFromCache = false)
    {
        fromCache = bundle != null && servedFromCache;
        if (bundle != null) AssetBundle.Register(bundle);
        assetBundle = bundle;
        error = bundle == null ? failure ?? "unknown failure" : null;
        Complete();
    }
}
