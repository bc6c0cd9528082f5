using System.Runtime.CompilerServices;
using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>
/// Single transfers for the downloader: texts, pictures (with a memory cache and a file cache in the data folder)
/// and bundles. Each transfer records its outcome on the download record and calls its completion.
/// </summary>
public class AsyncTaskLoader : Behaviour
{
    public const int TextTimeout = 2;
    public const int BundleTimeout = 5;

    private static AsyncTaskLoader? _instance;

    public static AsyncTaskLoader? inst
    {
        get => _instance;
        set => _instance = value;
    }

    internal readonly Dictionary<int, LoadInfo> _dictObject = new();
    internal readonly Dictionary<string, WebRequest> _dictRES = new();
    internal readonly List<string> _listRES = new();
    public int memMax = 1000;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        foreach (var request in _dictRES.Values) request.Dispose();
        _dictRES.Clear();
        _listRES.Clear();
    }

    public async Task<bool> txtLoader(DownloadObj record)
    {
        var request = WebRequest.Get(record.downloadUrl);
        request.timeout = TextTimeout;
        record.webRequest = request;
        await request.SendWebRequest();
        if (request.result is WebRequestResult.ProtocolError or WebRequestResult.ConnectionError) return Fail(record, request);
        record.saveToFile(request.text ?? "");
        request.Dispose();
        return Complete(record, DownloadState.finish);
    }

    public async Task<bool> pictureLoader(DownloadObj record, string folder)
    {
        CheckMax();
        var url = record.downloadUrl;
        if (Has(url)) return Complete(record, DownloadState.finish);
        var (request, fromFile, fileName) = CreatePictureRequest(url, folder);
        record.webRequest = request;
        await request.SendWebRequest();
        if (request.result is WebRequestResult.ProtocolError or WebRequestResult.ConnectionError)
        {
            if (!fromFile) Debug.Log("fail");
            return Fail(record, request);
        }
        if (Texture2D.Decode(request.data, url) == null) return RejectPicture(record, request, fromFile, fileName, folder);
        bool kept = DictAdd(url, request);
        if (!fromFile) SaveFile(request, fileName, folder);
        if (!kept) request.Dispose();
        return Complete(record, DownloadState.finish);
    }

    public async Task<bool> pictureLoader(string url, EngineObject showObj, DownloadObj record, string folder)
    {
        CheckMax();
        int gid = IdentityOf(showObj);
        var cached = GetWWW(url);
        if (cached != null)
        {
            _dictObject.Remove(gid);
            Show(showObj, cached);
            return Complete(record, DownloadState.finish);
        }
        var info = new LoadInfo { gid = gid, path = url, obj = showObj, giveup = false };
        _dictObject[gid] = info;
        var (request, fromFile, fileName) = CreatePictureRequest(url, folder);
        record.webRequest = request;
        await request.SendWebRequest();

        // Only the picture asked for last is shown on an object; anything older ends as a failure.
        if (!_dictObject.TryGetValue(gid, out var waiting) || !ReferenceEquals(waiting, info)) return Fail(record, request);
        _dictObject.Remove(gid);
        if (request.result is WebRequestResult.ProtocolError or WebRequestResult.ConnectionError) return Fail(record, request);
        var texture = Texture2D.Decode(request.data, url);
        if (texture == null) return RejectPicture(record, request, fromFile, fileName, folder);
        bool kept = DictAdd(url, request);
        Show(showObj, texture);
        Complete(record, DownloadState.finish);
        if (!fromFile) SaveFile(request, fileName, folder);
        if (!kept) request.Dispose();
        return true;
    }

    /// <summary>Through the engine's versioned bundle cache: a URL and version fetched before is read from disk.</summary>
    public async Task<AssetBundle?> DownloadAssetBundle(DownloadAssetBundleObj record)
    {
        var request = BundleCache.LoadFromCacheOrDownload(record.downloadUrl, (uint)Math.Max(0, record.version), BundleTimeout);
        record.pendingOperation = request;
        await request;
        var bundle = request.assetBundle;
        if (bundle == null)
        {
            Debug.Log("request error: " + (request.error ?? "the bundle could not be opened"));
            record.asset = null;
            record.Complete(DownloadState.fail);
            return null;
        }
        record.asset = bundle;
        record.Complete(DownloadState.finish);
        GameAssets.setAsset(record.assetName, bundle);
        return bundle;
    }

    /// <summary>Decodes the picture and puts it on an image, a raw image or a sprite renderer.</summary>
    public void Show(EngineObject? showObj, WebRequest request)
    {
        if (showObj == null)
        {
            Debug.Log("show obj null");
            return;
        }
        var texture = Texture2D.Decode(request.data, request.url);
        if (texture == null)
        {
            Debug.LogError("AsyncTaskLoader: " + request.url + " is not a picture");
            return;
        }
        Show(showObj, texture);
    }

    private static void Show(EngineObject showObj, Texture2D texture)
    {
        if (showObj == null)
        {
            Debug.Log("show obj null");
            return;
        }
        switch (showObj)
        {
            case RawImage raw:
                raw.texture = texture;
                break;
            case Image image:
                image.sprite = NewSprite(texture);
                break;
            case SpriteRenderer renderer:
                renderer.sprite = NewSprite(texture);
                break;
            default:
                Debug.LogError("AsyncTaskLoader: cannot show a picture on " + showObj.GetType().Name);
                break;
        }
    }

    /// <summary>
    /// Bytes that are no picture (an error page answered as success, a file cut short) are neither shown nor
    /// cached; a bad file in the data folder is removed, or it would be read instead of the server for ever.
    /// </summary>
    private bool RejectPicture(DownloadObj record, WebRequest request, bool fromFile, string? fileName, string folder)
    {
        Debug.LogError("AsyncTaskLoader: " + record.downloadUrl + (fromFile ? " has a damaged file in the data folder; it is removed" : " did not send a picture"));
        if (fromFile && fileName != null) CFunc.FileDelete(LocalPicturePath(fileName, folder));
        return Fail(record, request);
    }

    /// <summary>Records the outcome on the record and calls its completion; gives whether the transfer finished.</summary>
    private static bool Complete(DownloadObj record, DownloadState state)
    {
        record.Complete(state);
        return state == DownloadState.finish;
    }

    private static bool Fail(DownloadObj record, WebRequest request)
    {
        request.Dispose();
        return Complete(record, DownloadState.fail);
    }

    private static Sprite NewSprite(Texture2D texture)
        => Sprite.Create(texture, new System.Numerics.Vector2(0.5f, 0.5f));

    public void CheckMax()
    {
        while (_dictRES.Count > memMax && _listRES.Count > memMax) DictDelete(_listRES[0]);
    }

    public bool DictAdd(string url, WebRequest request)
    {
        if (_dictRES.ContainsKey(url)) return false;
        _dictRES.Add(url, request);
        _listRES.Add(url);
        return true;
    }

    public void DictDelete(string url)
    {
        if (_dictRES.Remove(url, out var request)) request.Dispose();
        _listRES.Remove(url);
    }

    public bool Has(string url) => _dictRES.ContainsKey(url);

    public WebRequest? GetWWW(string url) => _dictRES.TryGetValue(url, out var request) ? request : null;

    public void SaveFile(WebRequest request, string url) => SaveFile(request, PictureFileName(url), "");

    private void SaveFile(WebRequest request, string? fileName, string folder)
    {
        if (fileName == null) return;
        CFunc.StreamWriter(LocalPicturePath(fileName, folder), request.data ?? []);
    }

    private (WebRequest request, bool fromFile, string? fileName) CreatePictureRequest(string url, string folder)
    {
        var fileName = PictureFileName(url);
        if (fileName == null) Debug.LogError("AsyncTaskLoader: " + url + " names no usable file; the picture is not cached on disk");
        var local = fileName == null ? null : LocalPicturePath(fileName, folder);
        bool fromFile = local != null && File.Exists(local);
        Debug.Log(fromFile ? "AsyncTaskLoader: picture from file " + local : "AsyncTaskLoader: picture from " + url);
        return (WebRequest.Get(fromFile ? CFunc.filelink + local : url), fromFile, fileName);
    }

    private static string LocalPicturePath(string fileName, string folder)
    {
        var root = Application.persistentDataPath;
        return string.IsNullOrEmpty(folder) ? root + "/" + fileName : root + "/" + folder + "/" + fileName;
    }

    /// <summary>
    /// The picture's file name in the data folder: the URL's last segment without query or fragment. A name
    /// that could leave the folder or is no name at all gives null, and the picture is then not cached on disk.
    /// </summary>
    public static string? PictureFileName(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var cut = url.IndexOfAny(['?', '#']);
        var path = cut >= 0 ? url[..cut] : url;
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (name.Length == 0 || name == "." || name == "..") return null;
        if (name.IndexOfAny(['/', '\\', '\0']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        return name;
    }

    // Hash codes can repeat between objects; a number handed out once per object cannot.
    private static readonly ConditionalWeakTable<EngineObject, object> Identities = new();
    private static int _nextIdentity;

    private static int IdentityOf(EngineObject obj) => (int)Identities.GetValue(obj, _ => Interlocked.Increment(ref _nextIdentity));
}
