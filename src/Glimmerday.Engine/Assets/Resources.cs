using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// Shipped assets by path under &lt;assets&gt;/Resources, without extension ("Prefebs/UI/FinishUIPanel",
/// "Config/TaskData"). Loaded assets are cached, so a second load gives the same object. A missing path,
/// an unreadable file or a path that tries to leave the folder gives null and never throws.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type, string), object> Cache = new();
    private static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<GameObject>> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Prototypes = new(StringComparer.Ordinal);

    public static string RootDirectory => Application.resourcesPath;

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads the asset of the natural kind: a template, else a picture as texture, a sound, or a document.</summary>
    public static object? Load(string path) => Load(path, typeof(object));

    public static object? Load(string path, Type type)
    {
        var norm = Normalize(path);
        if (norm == null) return null;
        var template = LoadTemplate(norm, type);
        if (template != null) return template;
        lock (Gate)
        {
            if (Cache.TryGetValue((type, norm), out var hit)) return hit;
        }
        var file = FindFile(norm, type);
        if (file == null) return null;
        var asset = LoadFile(file, norm, type);
        if (asset == null) return null;
        lock (Gate)
        {
            // Two threads may race to decode the same file; the first one cached wins so identity holds.
            if (Cache.TryGetValue((type, norm), out var other)) return other;
            Cache[(type, norm)] = asset;
        }
        return asset;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in a folder and its subfolders, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var list = new List<(string Path, T Asset)>();
        var norm = folder.Replace('\\', '/').Trim('/');
        if (norm.Length > 0 && Normalize(norm) == null) return [];
        foreach (var t in TemplatePathsUnder(norm))
            if (Load(t, typeof(T)) is T asset) list.Add((t, asset));
        {
            var dir = Path.Combine(RootDirectory, norm);
            if (Directory.Exists(dir))
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                string[] files;
                try { files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Current.Error($"resources: cannot list {norm}: {e.Message}");
                    files = [];
                }
                foreach (var f in files.OrderBy(f => f, StringComparer.Ordinal))
                {
                    if (!AssetDecoder.CanProduce(typeof(T), Path.GetFileName(f))) continue;
                    var rel = Path.GetRelativePath(RootDirectory, f).Replace('\\', '/');
                    var resPath = WithoutExtension(rel);
                    if (!seen.Add(resPath)) continue;
                    if (Load(resPath, typeof(T)) is T asset) list.Add((resPath, asset));
                }
            }
        }
        return list.OrderBy(x => x.Path, StringComparer.Ordinal).Select(x => x.Asset).ToArray();
    }

    public static object[] LoadAll(string folder) => LoadAll<object>(folder);

    /// <summary>Drops cached assets (a new engine context, or tests that change the shipped folder).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Textures.Clear();
            ClearPrototypes();
        }
    }

    public static void UnloadUnusedAssets() => ClearCache();

    // A PNG's size is in its first 33 bytes (its header chunk comes first). A JPEG's comes after its metadata, as far
    // into the file as that goes, and the header reader does not stop at the end of a cut-off one: it is read whole.
    private const int HeaderBytes = 64 * 1024;

    private static object? LoadFile(string file, string resPath, Type type)
    {
        var fileName = Path.GetFileName(file);
        var assetName = Path.GetFileName(resPath);
        var natural = type == typeof(object) ? AssetDecoder.NaturalType(fileName) : type;
        bool picture = natural == typeof(Texture2D) || natural == typeof(Sprite);
        bool png = picture && fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        byte[] bytes;
        // A picture is known by its header until it is drawn (when it is read whole, on a worker where the host
        // decodes ahead), so of a PNG only the start is read here.
        try { bytes = png ? ReadStart(file, HeaderBytes) : File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"resources: cannot read {resPath}: {e.Message}");
            return null;
        }
        if (picture)
        {
            Texture2D? tex;
            lock (Gate) Textures.TryGetValue(resPath, out tex);
            if (tex == null)
            {
                // Shipped files stay where they are: a picture is decoded when it is first drawn (a panel's skins
                // cost nothing until the panel shows), and once it is on the screen its pixels need not stay in
                // memory as well; the file is read again if they are wanted.
                Func<byte[]?> decode = () => DecodeAgain(file, resPath, assetName);
                if (png && bytes.Length == HeaderBytes && !Texture2D.HasHeader(bytes))
                {
                    // Not a PNG after all, or a broken one: the whole file then, and its own verdict.
                    try { bytes = File.ReadAllBytes(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Current.Error($"resources: cannot read {resPath}: {e.Message}");
                        return null;
                    }
                }
                tex = Texture2D.FromHeader(bytes, assetName, decode);
                if (tex == null) return null;
            }
            lock (Gate)
            {
                if (Textures.TryGetValue(resPath, out var shared)) tex = shared;
                else Textures[resPath] = tex;
            }
            string? sidecar = null;
            if (natural == typeof(Sprite) && File.Exists(file + ".json"))
            {
                try { sidecar = File.ReadAllText(file + ".json"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Current.Error($"resources: cannot read picture settings of {resPath}: {e.Message}");
                }
            }
            return AssetDecoder.Decode(natural, bytes, fileName, assetName, sidecar, tex);
        }
        // Like pictures, a shipped sound is known by its header: the samples are decoded from the file when the
        // sound device first wants them (music is streamed from the file instead) and let go once it has them.
        if (natural == typeof(AudioClip)) return AudioClip.FromWavFile(bytes, assetName, file);
        return AssetDecoder.Decode(natural, bytes, fileName, assetName);
    }

    /// <summary>The file's first <paramref name="count"/> bytes (all of it when it is shorter).</summary>
    private static byte[] ReadStart(string file, int count)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[(int)Math.Min(count, stream.Length)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    private static byte[]? DecodeAgain(string file, string resPath, string assetName)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"resources: cannot read {resPath} again: {e.Message}");
            return null;
        }
        return Texture2D.Decode(bytes, assetName)?.PixelsForReading();
    }

    private static string? FindFile(string resPath, Type type)
    {
        var slash = resPath.LastIndexOf('/');
        var dir = Path.Combine(RootDirectory, slash < 0 ? "" : resPath[..slash]);
        var name = slash < 0 ? resPath : resPath[(slash + 1)..];
        if (!Directory.Exists(dir)) return null;
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Current.Error($"resources: cannot list the folder of {resPath}: {e.Message}");
            return null;
        }
        Array.Sort(files, StringComparer.Ordinal);
        // Exact case first; a case-insensitive match keeps data written with another casing working.
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            foreach (var f in files)
            {
                var fn = Path.GetFileName(f);
                if (string.Equals(WithoutExtension(fn), name, comparison) && AssetDecoder.CanProduce(type, fn)) return f;
            }
        return null;
    }

    private static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }

    /// <summary>
    /// Registers a template (the engine's prefab) under a resource path. Loading the path as a GameObject gives
    /// the template's prototype, built once per engine run, inactive to the world, for Instantiate to copy.
    /// </summary>
    public static void RegisterTemplate(string path, Func<GameObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var norm = Normalize(path);
        if (norm == null) return; // Normalize logged it
        lock (Gate)
        {
            Templates[norm] = factory;
            Prototypes.Remove(norm);
        }
    }

    public static bool HasTemplate(string path)
    {
        var norm = Normalize(path);
        lock (Gate) return norm != null && Templates.ContainsKey(norm);
    }

    private static object? LoadTemplate(string path, Type type)
    {
        if (type != typeof(GameObject) && type != typeof(object) && !typeof(Component).IsAssignableFrom(type)) return null;
        Func<GameObject>? factory;
        GameObject? proto;
        lock (Gate)
        {
            if (!Templates.TryGetValue(path, out factory)) return null;
            Prototypes.TryGetValue(path, out proto);
        }
        // A prototype dies with its engine run; the next run builds it again.
        if (proto is null || proto.IsDestroyed)
        {
            proto = GameObject.CreatePrototype(factory);
            if (proto is null) return null;
            lock (Gate) Prototypes[path] = proto;
        }
        if (type == typeof(GameObject) || type == typeof(object)) return proto;
        var component = proto.GetComponent(type);
        if (component is null) Log.Current.Error($"resources: template {path} has no {type.Name}");
        return component;
    }

    private static IEnumerable<string> TemplatePathsUnder(string folder)
    {
        lock (Gate)
            return Templates.Keys.Where(k => folder.Length == 0 || k.StartsWith(folder + "/", StringComparison.Ordinal)).ToArray();
    }

    private static void ClearPrototypes() => Prototypes.Clear();

    /// <summary>A clean relative path, or null (logged) for one that is empty, rooted or climbs out with "..".</summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').Trim().Trim('/');
        if (p.Length == 0) return null;
        if (Path.IsPathRooted(path) || p.Split('/').Any(seg => seg is ".." or "." || seg.Length == 0))
        {
            Log.Current.Error($"resources: refused path '{path}'");
            return null;
        }
        return p;
    }
}
