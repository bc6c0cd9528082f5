/*
 * Fetches one asset bundle, trying the nearest source first. BeginDownload ends at once on a
 * registry hit; otherwise ContinueDownload awaits loadLocal and turns to AsyncTaskLoader only
 * while asset is still null. A bundle found locally finishes the record without using up an
 * attempt. Watch turns an exception on the way into a failed attempt if the record is still
 * downloading.
 */
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Core;

/// <summary>A bundle request: served from the registry, then the shipped copies, then the network.</summary>
public class DownloadAssetBundleObj : DownloadObj
{
    public string assetName;
    public int version;
    public AssetBundle? asset;
    /// <summary>
    /// Hides the base field of the same name; Complete invokes only this one, so a callback
    /// assigned through a DownloadObj reference is not called.
    /// </summary>
    public new Action<DownloadAssetBundleObj>? completeAction;

    public DownloadAssetBundleObj(string assetName, int version, Action<DownloadAssetBundleObj>? completeAction)
    {
        this.assetName = assetName;
        this.version = version;
        this.completeAction = completeAction;
        downloadType = DownloadType.AssetBundle;
        downloadUrl = UrlConfig.getAssetBundleUrl(assetName);
    }

    public override void BeginDownload()
    {
        if (loadFromInterStorage()) return;
        Watch(ContinueDownload());
    }

    private async Task ContinueDownload()
    {
        await loadLocal();
        if (asset != null) return;
        Debug.Log("download: " + downloadUrl);
        if (!CountAttempt()) return;
        Debug.Log("asset bundle download");
        var loader = AsyncTaskLoader.inst;
        if (loader == null)
        {
            Debug.LogError("DataDownLoader: no AsyncTaskLoader, bundle " + assetName + " cannot be downloaded");
            Fail();
            return;
        }
        await loader.DownloadAssetBundle(this);
    }

    public bool loadFromInterStorage()
    {
        var loaded = GameAssets.getAsset(assetName);
        if (loaded == null) return false;
        asset = loaded;
        Complete(DownloadState.finish);
        Debug.Log("load local true");
        return true;
    }

    /// <summary>
    /// Sets downloading before the first await, so the next Step waits instead of starting the
    /// record again. A missing file, or one that yields no bundle, moves on to the next path; when
    /// both miss, the state stays downloading for the network step.
    /// </summary>
    public async Task loadLocal()
    {
        state = DownloadState.downloading;
        foreach (var path in new[] { Path.Combine(Application.streamingAssetsPath, "Android", assetName), Path.Combine(Application.streamingAssetsPath, assetName) })
        {
            if (!File.Exists(path)) continue;
            var request = AssetBundle.LoadFromFileAsync(path);
            pendingOperation = request;
            await request;
            var bundle = request.assetBundle;
            if (bundle == null) continue;
            asset = bundle;
            Complete(DownloadState.finish);
            GameAssets.setAsset(assetName, bundle);
            return;
        }
        asset = null;
        Debug.Log("load local false");
    }

    protected override void Fail()
    {
        asset = null;
        base.Fail();
    }

    internal override void Complete(DownloadState outcome)
    {
        state = outcome;
        completeAction?.Invoke(this);
    }
}
