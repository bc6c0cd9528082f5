using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Core;

/// <summary>
/// One download request, shared by its caller, its queue and the loader. The completion callback runs after
/// every attempt, so callers of queued downloads see each failure and then the final outcome.
/// </summary>
public class DownloadObj
{
    public const int MaxTryTimes = 3;

    public string downloadUrl = "";
    public string localSaveAddress = "";
    public int TryTimes;
    public DownloadState state = DownloadState.idle;
    public DownloadType downloadType;
    public Action<DownloadObj>? completeAction;
    public string content = "";
    public EngineObject? showObj;
    public WebRequest? webRequest;
    /// <summary>Seconds a text download may take; 0 keeps the loader's own time-out.</summary>
    public int timeoutSeconds;

    // Bundles travel through the engine's bundle cache rather than a web request; its progress stands in.
    internal AsyncOperation? pendingOperation;

    public virtual void BeginDownload()
    {
        if (!CountAttempt()) return;
        var loader = AsyncTaskLoader.inst;
        if (loader == null)
        {
            Debug.LogError("DataDownLoader: no AsyncTaskLoader, " + downloadUrl + " cannot be downloaded");
            Fail();
            return;
        }
        Task<bool> task;
        if (downloadType == DownloadType.Texture)
            task = showObj != null ? loader.pictureLoader(downloadUrl, showObj, this, "") : loader.pictureLoader(this, "");
        else
            task = loader.txtLoader(this);
        Watch(task);
    }

    /// <summary>Counts one more attempt; false, with the record given up, once every attempt has been used.</summary>
    protected bool CountAttempt()
    {
        TryTimes += 1;
        state = DownloadState.downloading;
        if (TryTimes <= MaxTryTimes) return true;
        NotDownloadAnyMore();
        return false;
    }

    public void setShowObj(EngineObject? obj) => showObj = obj;

    /// <summary>Keeps the downloaded text and replaces the cache file with it.</summary>
    public void saveToFile(string text)
    {
        content = text ?? "";
        if (string.IsNullOrEmpty(localSaveAddress)) return;
        CFunc.StreamWriter(Path.Combine(Application.persistentDataPath, localSaveAddress), content);
    }

    public void NotDownloadAnyMore() => Complete(DownloadState.NotDownLoadAnymore);

    public float getProgress() => webRequest?.downloadProgress ?? pendingOperation?.progress ?? 1f;

    protected virtual void Fail() => Complete(DownloadState.fail);

    /// <summary>Records the outcome of an attempt and calls the completion (the bundle kind has its own).</summary>
    internal virtual void Complete(DownloadState outcome)
    {
        state = outcome;
        completeAction?.Invoke(this);
    }

    /// <summary>
    /// A loader that stops on an unexpected error instead of a failed request would leave the record
    /// downloading and its queue stuck for the rest of the run; it counts as a failed attempt instead.
    /// </summary>
    protected async void Watch(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Debug.LogError("DataDownLoader: loading " + downloadUrl + " stopped: " + e);
            if (state == DownloadState.downloading) Fail();
        }
    }
}
