using System.IO.Compression;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// A bundle: a zip archive of named assets (pictures, sounds, skeleton data, text). An asset is found by its file
/// name without extension ("hair_01") or by its path inside the archive without extension ("skins/hair_01").
/// The whole archive is read and checked when it opens, so a truncated or corrupt one fails then, with a log
/// line, rather than half-way through a later load.
/// </summary>
public sealed class AssetBundle
{
    private static readonly object LoadedGate = new();
    private static readonly List<AssetBundle> Loaded = new();

    private readonly List<Entry> _entries;
    private readonly Dictionary<(Type, int), object> _cache = new();
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly object _gate = new();
    private bool _unloaded;

    private sealed record Entry(string FullName, string PathKey, string Name, byte[] Bytes);

    private AssetBundle(string name, List<Entry> entries)
    {
        this.name = name;
        _entries = entries;
    }

    public string name { get; set; }
    public bool isUnloaded => _unloaded;

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (LoadedGate) return Loaded.ToArray();
    }

    /// <summary>Opens a bundle held in memory; null and a log line when the bytes are not a sound archive.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? data, string name = "bundle")
    {
        var bundle = Parse(data, name, out var error);
        if (bundle == null)
        {
            Log.Current.Error($"bundle {name} could not be opened: {error}");
            return null;
        }
        Register(bundle);
        return bundle;
    }

    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Current.Error($"bundle file {path} could not be read: {e.Message}");
            return null;
        }
        return LoadFromMemory(data, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads the file off the main thread, reporting progress; the bundle arrives at frame step 6.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var op = new AssetBundleCreateRequest();
        var home = MainThreadDispatch.Capture();
        var progress = new ProgressPoster(home, op.Report);
        _ = Task.Run(async () =>
        {
            AssetBundle? bundle = null;
            string? failure = null;
            try
            {
                var data = await ReadWithProgressAsync(path, progress).ConfigureAwait(false);
                bundle = Parse(data, Path.GetFileNameWithoutExtension(path), out var why);
                if (bundle == null) failure = why;
            }
            catch (Exception e)
            {
                // Whatever goes wrong, the operation ends: a caller waiting on it would otherwise wait for ever.
                failure = e.Message;
            }
            if (bundle == null) Log.Current.Error($"bundle file {path} could not be opened: {failure}");
            MainThreadDispatch.Post(home, () => op.Finish(bundle, failure));
        });
        return op;
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data, string name = "bundle")
    {
        var op = new AssetBundleCreateRequest();
        var home = MainThreadDispatch.Capture();
        _ = Task.Run(() =>
        {
            AssetBundle? bundle;
            string why;
            try { bundle = Parse(data, name, out why); }
            catch (Exception e)
            {
                bundle = null;
                why = e.Message;
            }
            if (bundle == null) Log.Current.Error($"bundle {name} could not be opened: {why}");
            MainThreadDispatch.Post(home, () => op.Finish(bundle, bundle == null ? why : null));
        });
        return op;
    }

    private static async Task<byte[]> ReadWithProgressAsync(string path, ProgressPoster progress)
    {
        await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        var length = fs.Length;
        var data = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await fs.ReadAsync(data.AsMemory(read, (int)Math.Min(64 * 1024, length - read))).ConfigureAwait(false);
            if (n == 0) throw new IOException($"file ended after {read} of {length} bytes");
            read += n;
            progress.Report(0.9f * read / length);
        }
        return data;
    }

    /// <summary>Reads and checks an archive without registering it; null with the reason when it is unusable.</summary>
    /// <param name="maxUnpackedBytes">A limit on what the entries unpack to together (0: none), so a small
    /// archive cannot expand into more memory than the game has.</param>
    internal static AssetBundle? Parse(byte[]? data, string name, out string error, long maxUnpackedBytes = 0)
    {
        error = "";
        if (data == null || data.Length == 0)
        {
            error = "empty data";
            return null;
        }
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var entries = new List<Entry>();
            long unpacked = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/') || e.Length == 0 && e.Name.Length == 0) continue; // folders
                using var s = e.Open();
                // The declared size only sizes the first buffer: a damaged directory may claim gigabytes.
                using var ms = new MemoryStream((int)Math.Clamp(e.Length, 0, 16 * 1024 * 1024));
                // Counted as it unpacks: the sizes the directory declares are the archive's word, not a fact.
                long room = maxUnpackedBytes > 0 ? maxUnpackedBytes - unpacked : long.MaxValue;
                CopyAtMost(s, ms, room, e.FullName, maxUnpackedBytes);
                unpacked += ms.Length;
                // A picture unpacks a second time when it is decoded: a few kilobytes of PNG can name gigabytes of
                // pixels, so its decoded size counts too, read from its header before anything is decoded.
                if (maxUnpackedBytes > 0 && (unpacked += PixelBytes(ms, e.FullName)) > maxUnpackedBytes)
                    throw new InvalidDataException($"picture {e.FullName} decodes past the limit of {maxUnpackedBytes} bytes");
                if (ms.Length != e.Length) throw new InvalidDataException($"entry {e.FullName} is {ms.Length} bytes, expected {e.Length}");
                var full = e.FullName.Replace('\\', '/');
                entries.Add(new Entry(full, StripExtension(full), StripExtension(Path.GetFileName(full)), ms.ToArray()));
            }
            return new AssetBundle(name, entries);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    private static long PixelBytes(MemoryStream entry, string name)
    {
        var ext = Path.GetExtension(name);
        if (!ext.Equals(".png", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase)
            && !ext.Equals(".jpeg", StringComparison.OrdinalIgnoreCase)) return 0;
        entry.Position = 0;
        StbImageSharp.ImageInfo? info;
        try { info = StbImageSharp.ImageInfo.FromStream(entry); }
        catch (Exception e) when (e is not OutOfMemoryException) { info = null; }
        entry.Position = 0;
        // No header the reader knows: the decoder refuses it later with its own log line.
        return info is { } i && i.Width > 0 && i.Height > 0 ? (long)i.Width * i.Height * 4 : 0;
    }

    private static void CopyAtMost(Stream from, MemoryStream to, long room, string entry, long limit)
    {
        var buffer = new byte[81920];
        int n;
        while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (to.Length + n > room) throw new InvalidDataException($"entry {entry} unpacks past the limit of {limit} bytes");
            to.Write(buffer, 0, n);
        }
    }

    internal static void Register(AssetBundle b)
    {
        lock (LoadedGate) Loaded.Add(b);
    }

    /// <summary>Names of the assets, as paths inside the archive with their extensions.</summary>
    public string[] GetAllAssetNames() => _entries.Select(e => e.FullName).ToArray();

    private int _decodingAhead;

    /// <summary>
    /// Where the host draws ahead (<see cref="Texture2D.DecodeAheadOfDrawing"/>), decodes every picture of the bundle
    /// on a worker thread, once: a screen that will load them all (a figure with its wardrobe) then finds them done
    /// instead of decoding them one after another on the main thread. Each is decoded once either way.
    /// </summary>
    public void DecodePicturesAhead()
    {
        if (!Texture2D.DecodeAheadOfDrawing || Interlocked.Exchange(ref _decodingAhead, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static bundle =>
        {
            for (int i = 0; i < bundle._entries.Count; i++)
            {
                if (!AssetDecoder.IsPicture(bundle._entries[i].FullName)) continue;
                bool known;
                lock (bundle._gate) known = bundle._textures.ContainsKey(i);
                if (known) continue;
                try { bundle.Get(i, typeof(Texture2D)); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Current.Error($"bundle {bundle.name}: picture {bundle._entries[i].Name} could not be decoded ahead: {e.Message}");
                }
            }
        }, this, preferLocal: false);
    }

    public bool Contains(string assetName) => !_unloaded && Find(assetName, typeof(object)) >= 0;

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    public object? LoadAsset(string assetName) => LoadAsset(assetName, typeof(object));

    public object? LoadAsset(string assetName, Type type)
    {
        if (_unloaded)
        {
            Log.Current.Error($"bundle {name} is unloaded; cannot load {assetName}");
            return null;
        }
        var i = Find(assetName, type);
        return i < 0 ? null : Get(i, type);
    }

    /// <summary>Every asset that reads as <typeparamref name="T"/>, in archive order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        if (_unloaded) return [];
        var result = new List<T>();
        for (int i = 0; i < _entries.Count; i++)
            if (AssetDecoder.CanProduce(typeof(T), _entries[i].FullName) && Get(i, typeof(T)) is T t) result.Add(t);
        return result.ToArray();
    }

    public object[] LoadAllAssets() => LoadAllAssets<object>();

    /// <summary>Forgets the bundle; with <paramref name="unloadAllLoadedObjects"/> its cached assets are dropped too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _unloaded = true;
        lock (_gate)
        {
            if (unloadAllLoadedObjects)
            {
                _cache.Clear();
                _textures.Clear();
            }
        }
        lock (LoadedGate) Loaded.Remove(this);
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        AssetBundle[] all;
        lock (LoadedGate) all = Loaded.ToArray();
        foreach (var b in all) b.Unload(unloadAllObjects);
    }

    private object? Get(int i, Type type)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue((type, i), out var hit)) return hit;
        }
        var e = _entries[i];
        var natural = type == typeof(object) ? AssetDecoder.NaturalType(e.FullName) : type;
        object? asset;
        if (natural == typeof(Sprite) || natural == typeof(Texture2D))
        {
            Texture2D? tex;
            lock (_gate) _textures.TryGetValue(i, out tex);
            tex ??= Texture2D.Decode(e.Bytes, e.Name);
            if (tex == null) return null;
            lock (_gate)
            {
                if (_textures.TryGetValue(i, out var shared)) tex = shared;
                else _textures[i] = tex;
            }
            var sidecar = _entries.FirstOrDefault(x => x.FullName == e.FullName + ".json");
            asset = AssetDecoder.Decode(natural, e.Bytes, e.FullName, e.Name,
                sidecar == null ? null : new TextAsset(sidecar.Bytes, "").text, tex);
        }
        else
        {
            asset = AssetDecoder.Decode(natural, e.Bytes, e.FullName, e.Name);
        }
        if (asset == null) return null;
        lock (_gate)
        {
            if (_cache.TryGetValue((type, i), out var other)) return other;
            _cache[(type, i)] = asset;
        }
        return asset;
    }

    private int Find(string assetName, Type type)
    {
        if (string.IsNullOrEmpty(assetName)) return -1;
        var key = StripExtension(assetName.Replace('\\', '/'));
        // The name as given first; an exact file name with extension, then the same ignoring case.
        foreach (var cmp in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (!AssetDecoder.CanProduce(type, e.FullName)) continue;
                if (string.Equals(e.FullName, assetName, cmp) || string.Equals(e.PathKey, assetName, cmp) || string.Equals(e.Name, assetName, cmp)
                    || string.Equals(e.PathKey, key, cmp) || string.Equals(e.Name, key, cmp))
                    return i;
            }
        }
        return -1;
    }

    private static string StripExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }
}
