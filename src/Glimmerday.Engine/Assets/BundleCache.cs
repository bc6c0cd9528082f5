using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// The versioned download cache for bundles: one copy per URL and version under
/// &lt;data&gt;/bundle-cache/&lt;hash of URL&gt;/&lt;version&gt;.bundle. A download is written to a ".part" file and
/// renamed into place only once it has arrived whole and opens as a bundle, so a killed or failed download never
/// counts as cached. A cached copy that no longer opens is deleted and fetched again.
/// </summary>
public static class BundleCache
{
    public const string FolderName = "bundle-cache";
    private const string PartSuffix = ".part-";

    private static readonly object Gate = new();
    private static readonly HashSet<string> InFlightParts = new(StringComparer.Ordinal);

    public static string Root => Path.Combine(Application.persistentDataPath, FolderName);

    public static string PathFor(string url, uint version) => Path.Combine(FolderFor(url), version.ToString(CultureInfo.InvariantCulture) + ".bundle");

    public static bool IsVersionCached(string url, uint version) => File.Exists(PathFor(url, version));

    /// <summary>The bundle from the cache when this URL and version were fetched before, else downloaded (and cached).</summary>
    /// <param name="maxBytes">The most a download may send (0: no limit); over it the download fails and leaves no file.</param>
    /// <param name="maxUnpackedBytes">The most the archive's entries may unpack to together (0: no limit).</param>
    public static AssetBundleCreateRequest LoadFromCacheOrDownload(string url, uint version, int timeoutSeconds = 0, long maxBytes = 0, long maxUnpackedBytes = 0)
    {
        var op = new AssetBundleCreateRequest();
        // The engine is taken now: the answer belongs to it, and the worker reports only through it.
        var home = MainThreadDispatch.Capture();
        if (!Uri.TryCreate(url, UriKind.Absolute, out _))
        {
            Log.Current.Error("bundle cache: invalid URL");
            MainThreadDispatch.Post(home, () => op.Finish(null, "Invalid URL"));
            return op;
        }
        var final = PathFor(url, version);
        var job = new Job(url, version, final, timeoutSeconds, maxBytes, maxUnpackedBytes, new ProgressPoster(home, op.Report), home);
        _ = Task.Run(async () =>
        {
            (AssetBundle? bundle, string? failure, bool fromCache) outcome;
            try { outcome = await LoadAsync(job).ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Current.Error($"bundle cache: loading {WebRequest.SafeUrl(url)} failed: {e.Message}");
                outcome = (null, e.Message, false);
            }
            MainThreadDispatch.Post(home, () => op.Finish(outcome.bundle, outcome.failure, outcome.fromCache));
        });
        return op;
    }

    private sealed record Job(string Url, uint Version, string Final, int TimeoutSeconds, long MaxBytes, long MaxUnpackedBytes, ProgressPoster Progress, MainThreadHandle? Home);

    /// <summary>Removes every cached version of a URL except the given one.</summary>
    public static void ClearOtherCachedVersions(string url, uint keep)
    {
        var dir = FolderFor(url);
        if (!Directory.Exists(dir)) return;
        var keepName = Path.GetFileName(PathFor(url, keep));
        foreach (var f in Directory.GetFiles(dir, "*.bundle"))
            if (Path.GetFileName(f) != keepName) TryDelete(f);
    }

    public static void ClearCache()
    {
        try { if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"bundle cache: could not clear: {e.Message}");
        }
    }

    private static async Task<(AssetBundle?, string?, bool)> LoadAsync(Job job)
    {
        var (url, version, final) = (job.Url, job.Version, job.Final);
        var name = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
        if (string.IsNullOrEmpty(name)) name = "bundle";
        if (File.Exists(final))
        {
            try
            {
                var cached = await File.ReadAllBytesAsync(final).ConfigureAwait(false);
                var fromDisk = AssetBundle.Parse(cached, name, out var why, job.MaxUnpackedBytes);
                if (fromDisk != null) return (fromDisk, null, true);
                Log.Current.Error($"bundle cache: cached copy of {WebRequest.SafeUrl(url)} v{version} is damaged ({why}); fetching again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Current.Error($"bundle cache: cached copy unreadable ({e.Message}); fetching again");
            }
            TryDelete(final);
        }

        var dir = Path.GetDirectoryName(final)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "cache folder unavailable: " + e.Message, false);
        }
        RemoveStaleParts(dir);
        var part = final + PartSuffix + Guid.NewGuid().ToString("N");
        lock (Gate) InFlightParts.Add(part);
        try
        {
            using var req = WebRequest.GetToFile(url, part);
            req.timeout = job.TimeoutSeconds;
            req.maxBytes = job.MaxBytes;
            req.ProgressListener = p => job.Progress.Report(0.9f * p);
            var result = await req.SendInBackgroundAsync(job.Home).ConfigureAwait(false);
            if (result != WebRequestResult.Success)
            {
                Log.Current.Error($"bundle cache: download of {WebRequest.SafeUrl(url)} failed: {req.error}");
                return (null, req.error ?? result.ToString(), false);
            }
            byte[] data;
            try { data = await File.ReadAllBytesAsync(part).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, "downloaded file unreadable: " + e.Message, false);
            }
            job.Progress.Report(0.95f);
            var bundle = AssetBundle.Parse(data, name, out var why, job.MaxUnpackedBytes);
            if (bundle == null)
            {
                Log.Current.Error($"bundle cache: {WebRequest.SafeUrl(url)} is not a usable bundle: {why}");
                return (null, "corrupt bundle: " + why, false);
            }
            try
            {
                File.Move(part, final, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The bundle is fine for this run; it just is not cached.
                Log.Current.Error($"bundle cache: could not store {WebRequest.SafeUrl(url)}: {e.Message}");
            }
            return (bundle, null, false);
        }
        finally
        {
            TryDelete(part);
            lock (Gate) InFlightParts.Remove(part);
        }
    }

    /// <summary>Partial files left by a process that died mid-download; this process's own are in flight.</summary>
    private static void RemoveStaleParts(string dir)
    {
        string[] parts;
        try { parts = Directory.GetFiles(dir, "*" + PartSuffix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var p in parts)
        {
            bool mine;
            lock (Gate) mine = InFlightParts.Contains(p);
            if (!mine) TryDelete(p);
        }
    }

    private static string FolderFor(string url)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Path.Combine(Root, Convert.ToHexString(hash, 0, 16).ToLowerInvariant());
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"bundle cache: could not delete {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
