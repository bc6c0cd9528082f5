using System.Runtime.CompilerServices;
using Glimmerday.Config;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Core;

/// <summary>
/// Single transfers for the downloader: texts, pictures (with a memory cache and a file cache in the data folder)
/// and bundles. Each transfer records its outcome on the download record and calls its completion.
/// </summary>
public class AsyncTaskLoader : Behaviour
{
    public const int TextTimeout = 2;
    public const int BundleTimeout = 5;

    /// <summary>Cached pictures live in this folder of the data folder and nowhere else, so a picture URL can never
    /// name (and a damaged picture never delete) a file the game keeps for something else.</summary>
    public const string PictureFolder = "pictures";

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

    /// <summary>The most bytes of decoded pixels the memory cache keeps; beyond it the oldest pictures that are on no
    /// screen keep only their file bytes and are decoded again (off the main thread) when next shown.</summary>
    public long decodedBudgetBytes = 256L << 20;

    // The decoded picture of each cached request: a picture is decoded once, not at every show.
    private readonly Dictionary<WebRequest, Texture2D> _decoded = new(ReferenceEqualityComparer.Instance);
    private long _decodedBytes;
    // How many display objects show each picture this loader made; the GPU copy goes when the last one lets go.
    private readonly Dictionary<Texture2D, int> _shown = new(ReferenceEqualityComparer.Instance);
    // Which picture each display object shows, so an object destroyed with its panel lets go of it too.
    private readonly Dictionary<EngineObject, Texture2D> _onScreen = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> _gone = new();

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
        request.timeout = record.timeoutSeconds > 0 ? record.timeoutSeconds : TextTimeout;
        request.maxBytes = DownloadLimits.DocumentBytes;
        record.webRequest = request;
        await request.SendWebRequest();
        // Anything short of a whole answer is a failure: saving an empty or cut text would replace a good copy.
        if (request.result != WebRequestResult.Success) return Fail(record, request);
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
        if (request.result != WebRequestResult.Success)
        {
            if (!fromFile) Debug.Log("fail");
            return Fail(record, request);
        }
        var texture = await DecodeOffMainThread(request.data, url);
        if (texture == null) return RejectPicture(record, request, fromFile, fileName, folder);
        bool kept = DictAdd(url, request);
        if (kept) KeepDecoded(request, texture);
        if (!fromFile) SaveFile(request, fileName, folder);
        if (!kept) request.Dispose();
        return Complete(record, DownloadState.finish);
    }

    public async Task<bool> pictureLoader(string url, EngineObject showObj, DownloadObj record, string folder)
    {
        CheckMax();
        int gid = IdentityOf(showObj);
        var cached = GetWWW(url);
        if (cached != null && _decoded.ContainsKey(cached))
        {
            _dictObject.Remove(gid);
            Show(showObj, cached);
            return Complete(record, DownloadState.finish);
        }
        var info = new LoadInfo { gid = gid, path = url, obj = showObj, giveup = false };
        _dictObject[gid] = info;
        if (cached != null)
        {
            // In the cache but trimmed to its file bytes: decoded again off the main thread, nothing downloaded.
            var again = await DecodeOffMainThread(cached.data, url);
            if (!_dictObject.TryGetValue(gid, out var current) || !ReferenceEquals(current, info)) return Complete(record, DownloadState.fail);
            _dictObject.Remove(gid);
            if (again == null || !_dictRES.ContainsValue(cached)) return Complete(record, DownloadState.fail);
            KeepDecoded(cached, again);
            Show(showObj, again);
            return Complete(record, DownloadState.finish);
        }
        var (request, fromFile, fileName) = CreatePictureRequest(url, folder);
        record.webRequest = request;
        await request.SendWebRequest();

        // Only the picture asked for last is shown on an object; anything older ends as a failure.
        if (!_dictObject.TryGetValue(gid, out var waiting) || !ReferenceEquals(waiting, info)) return Fail(record, request);
        if (request.result != WebRequestResult.Success)
        {
            _dictObject.Remove(gid);
            return Fail(record, request);
        }
        var texture = await DecodeOffMainThread(request.data, url);
        // A newer picture may have been asked for while this one was decoded.
        if (!_dictObject.TryGetValue(gid, out waiting) || !ReferenceEquals(waiting, info)) return Fail(record, request);
        _dictObject.Remove(gid);
        if (texture == null) return RejectPicture(record, request, fromFile, fileName, folder);
        bool kept = DictAdd(url, request);
        Show(showObj, texture);
        if (kept) KeepDecoded(request, texture);
        Complete(record, DownloadState.finish);
        if (!fromFile) SaveFile(request, fileName, folder);
        if (!kept) request.Dispose();
        return true;
    }

    /// <summary>Through the engine's versioned bundle cache: a URL and version fetched before is read from disk.</summary>
    public async Task<AssetBundle?> DownloadAssetBundle(DownloadAssetBundleObj record)
    {
        var request = BundleCache.LoadFromCacheOrDownload(record.downloadUrl, (uint)Math.Max(0, record.version), BundleTimeout,
            DownloadLimits.BundleBytes, DownloadLimits.BundleUnpackedBytes);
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

    /// <summary>Puts the request's picture on an image, a raw image or a sprite renderer (decoded once and kept).</summary>
    public void Show(EngineObject? showObj, WebRequest request)
    {
        if (showObj == null)
        {
            Debug.Log("show obj null");
            return;
        }
        if (!_decoded.TryGetValue(request, out var texture))
        {
            texture = DecodePicture(request.data, request.url);
            if (texture == null)
            {
                Debug.LogError("AsyncTaskLoader: " + WebRequest.SafeUrl(request.url) + " is not a picture");
                return;
            }
            if (_dictRES.ContainsValue(request)) KeepDecoded(request, texture);
        }
        Show(showObj, texture);
    }

    /// <summary>Keeps a cached request's decoded picture, then trims the oldest ones past the budget.</summary>
    private void KeepDecoded(WebRequest request, Texture2D texture)
    {
        if (_decoded.TryAdd(request, texture)) _decodedBytes += texture.Rgba.LongLength;
        for (int i = 0; i < _listRES.Count && _decodedBytes > decodedBudgetBytes; i++)
        {
            if (!_dictRES.TryGetValue(_listRES[i], out var old) || ReferenceEquals(old, request)) continue;
            if (!_decoded.TryGetValue(old, out var pixels) || _shown.ContainsKey(pixels)) continue;
            ForgetDecoded(old);
        }
    }

    private void ForgetDecoded(WebRequest request)
    {
        if (!_decoded.Remove(request, out var texture)) return;
        _decodedBytes -= texture.Rgba.LongLength;
        if (!_shown.ContainsKey(texture)) texture.Release();
    }

    /// <summary>Bytes of decoded pixels the memory cache holds now.</summary>
    public long DecodedBytes => _decodedBytes;

    private void Show(EngineObject showObj, Texture2D texture)
    {
        if (showObj == null)
        {
            Debug.Log("show obj null");
            return;
        }
        Texture2D? previous;
        switch (showObj)
        {
            case RawImage raw:
                previous = raw.texture;
                raw.texture = texture;
                break;
            case Image image:
                previous = image.sprite?.texture;
                image.sprite = NewSprite(texture);
                break;
            case SpriteRenderer renderer:
                previous = renderer.sprite?.texture;
                renderer.sprite = NewSprite(texture);
                break;
            default:
                Debug.LogError("AsyncTaskLoader: cannot show a picture on " + showObj.GetType().Name);
                return;
        }
        if (ReferenceEquals(previous, texture)) return;
        _shown[texture] = _shown.TryGetValue(texture, out var users) ? users + 1 : 1;
        _onScreen[showObj] = texture;
        if (previous != null) LetGo(previous);
    }

    /// <summary>Display objects destroyed since the last look no longer show their pictures.</summary>
    private void SweepDestroyed()
    {
        foreach (var (obj, _) in _onScreen)
            if (obj == null) _gone.Add(obj!);
        foreach (var obj in _gone)
        {
            if (_onScreen.Remove(obj, out var texture)) LetGo(texture);
        }
        _gone.Clear();
    }

    /// <summary>One display object stopped showing a picture of this loader's; the last one frees its GPU copy.</summary>
    private void LetGo(Texture2D texture)
    {
        if (!_shown.TryGetValue(texture, out var users)) return;   // not ours (a shipped sprite): left alone
        if (users > 1)
        {
            _shown[texture] = users - 1;
            return;
        }
        _shown.Remove(texture);
        texture.Release();
    }

    /// <summary>Decodes on a worker; the result arrives on the main thread of the engine that asked.</summary>
    private static Task<Texture2D?> DecodeOffMainThread(byte[] data, string url)
    {
        var home = MainThreadHandle.Capture();
        return home == null ? Task.FromResult(DecodePicture(data, url)) : home.Run(() => DecodePicture(data, url));
    }

    /// <summary>A picture whose size would unpack past the limit is refused before any pixel is unpacked.</summary>
    private static Texture2D? DecodePicture(byte[] data, string url)
    {
        var name = WebRequest.SafeUrl(url);
        long limit = DownloadLimits.PicturePixels;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is { } i && limit > 0 && (long)i.Width * i.Height > limit)
            {
                Debug.LogError($"AsyncTaskLoader: {name} is {i.Width}x{i.Height}, over the limit of {limit} pixels");
                return null;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Not a picture the header reader knows; the decoder below says so with its own line.
        }
        return Texture2D.Decode(data, name);
    }

    /// <summary>
    /// Bytes that are no picture (an error page answered as success, a file cut short) are neither shown nor
    /// cached; a bad file in the picture folder is removed, or it would be read instead of the server for ever.
    /// </summary>
    private bool RejectPicture(DownloadObj record, WebRequest request, bool fromFile, string? fileName, string folder)
    {
        Debug.LogError("AsyncTaskLoader: " + WebRequest.SafeUrl(record.downloadUrl) + (fromFile ? " has a damaged file in the picture folder; it is removed" : " did not send a picture"));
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
        SweepDestroyed();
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
        if (_dictRES.Remove(url, out var request))
        {
            // A picture that leaves the cache and is on no screen has no use for its GPU copy either.
            ForgetDecoded(request);
            request.Dispose();
        }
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
        if (fileName == null) Debug.LogError("AsyncTaskLoader: " + WebRequest.SafeUrl(url) + " names no usable file; the picture is not cached on disk");
        var local = fileName == null ? null : LocalPicturePath(fileName, folder);
        bool fromFile = local != null && File.Exists(local);
        Debug.Log(fromFile ? "AsyncTaskLoader: picture from file " + local : "AsyncTaskLoader: picture from " + WebRequest.SafeUrl(url));
        // The cached copy is read by its path: a name holding "%41" or a data folder holding "#" is no URL.
        var request = fromFile ? WebRequest.GetFile(local!) : WebRequest.Get(url);
        request.maxBytes = DownloadLimits.PictureBytes;
        return (request, fromFile, fileName);
    }

    /// <summary>Where a cached picture lives: the picture folder, then the caller's subfolder, then the name.</summary>
    public static string LocalPicturePath(string fileName, string folder)
    {
        var root = Path.Combine(Application.persistentDataPath, PictureFolder);
        return string.IsNullOrEmpty(folder) ? Path.Combine(root, fileName) : Path.Combine(root, folder, fileName);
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
