/*
 * Hands out download records and, once per frame, moves the head of each queue on by one step. The
 * Download methods build a record, then AddQueueOrBeginDownload either starts it at once or queues
 * it by type. Update reads the head's state, which the record's own loading code changes, so the
 * two sides meet in that field. Awake has to run before a text or picture download starts, because
 * it sets the AsyncTaskLoader that records look up.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;


namespace Glimmerday.Core;

/// <summary>
/// The single entry for remote content. Queued requests wait in one of three queues (texts, pictures,
/// bundles); each queue works off its head record, with up to three attempts, independently of the others.
/// </summary>
public class DataDownLoader : Behaviour
{
    public static DataDownLoader? instance;

    public readonly Queue<DownloadObj> DownloadTxts = new();
    public readonly Queue<DownloadObj> DownloadTextures = new();
    public readonly Queue<DownloadObj> DownloadAssetBundles = new();

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) return;
        AsyncTaskLoader.inst = GetComponent<AsyncTaskLoader>() ?? gameObject.AddComponent<AsyncTaskLoader>();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    protected override void Update()
    {
        if (instance != this) return;
        Step(DownloadTxts);
        Step(DownloadTextures);
        Step(DownloadAssetBundles);
    }

    /// <summary>
    /// Takes at most one action per call. A downloading head matches no case, so its queue simply
    /// waits. After a third failed attempt TryTimes is 3, 3 &lt; 3 is false, and the record leaves
    /// still in state fail; the record behind it starts on the next frame.
    /// </summary>
    private static void Step(Queue<DownloadObj> queue)
    {
        if (queue.Count == 0) return;
        var head = queue.Peek();
        switch (head.state)
        {
            case DownloadState.idle:
                head.BeginDownload();
                break;
            case DownloadState.fail:
                if (head.TryTimes < DownloadObj.MaxTryTimes) head.BeginDownload();
                else queue.Dequeue();
                break;
            case DownloadState.finish:
            case DownloadState.NotDownLoadAnymore:
                // A record that gave up is as final as a finished one; leaving it would stall the queue.
                queue.Dequeue();
                break;
        }
    }

    public DownloadObj DownloadTxt(string url, string localSaveAddress, bool queued, Action<DownloadObj>? completeAction)
    {
        var record = createDownloadObj(url, localSaveAddress, DownloadType.Text, completeAction);
        AddQueueOrBeginDownload(queued, record);
        return record;
    }

    public DownloadObj DownloadTexture(string url, EngineObject? showObj, bool queued, Action<DownloadObj>? completeAction)
    {
        var record = createDownloadObj(url, "", DownloadType.Texture, completeAction);
        // Has to be set before the record starts, because BeginDownload picks the picture loader
        // by whether showObj is null.
        record.setShowObj(showObj);
        AddQueueOrBeginDownload(queued, record);
        return record;
    }

    public DownloadAssetBundleObj DownloadAssetBundle(string assetName, int version, bool queued, Action<DownloadAssetBundleObj>? completeAction)
    {
        var record = new DownloadAssetBundleObj(assetName, version, completeAction);
        AddQueueOrBeginDownload(queued, record);
        return record;
    }

    public DownloadObj createDownloadObj(string url, string localSaveAddress, DownloadType type, Action<DownloadObj>? completeAction)
        => new()
        {
            downloadUrl = url ?? "",
            localSaveAddress = localSaveAddress ?? "",
            downloadType = type,
            completeAction = completeAction,
            state = DownloadState.idle,
        };

    public void AddQueueOrBeginDownload(bool queued, DownloadObj record)
    {
        // Step never sees an unqueued record, so nothing here retries it and its callback has to
        // react to a failure. A bundle already in the registry completes, callback included,
        // before this call returns.
        if (!queued)
        {
            record.BeginDownload();
            return;
        }
        switch (record.downloadType)
        {
            case DownloadType.Text: DownloadTxts.Enqueue(record); break;
            case DownloadType.Texture: DownloadTextures.Enqueue(record); break;
            default: DownloadAssetBundles.Enqueue(record); break;
        }
    }
}
