using System.Numerics;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// Turns the bytes of a named file into an asset of a wanted type; shared by resources and bundles so both
/// read pictures, sounds and documents alike. Other folders add their own types with <see cref="Register{T}"/>.
/// </summary>
public static class AssetDecoder
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] SoundExtensions = [".wav"];
    private static readonly Dictionary<Type, (string[] Extensions, Func<byte[], string, object?> Decode)> Custom = new();
    private static readonly object Gate = new();

    /// <summary>Teaches resources and bundles a new asset type read from files with the given extensions.</summary>
    public static void Register<T>(string[] extensions, Func<byte[], string, T?> decode) where T : class
    {
        lock (Gate) Custom[typeof(T)] = (extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToArray(), (b, n) => decode(b, n));
    }

    public static bool IsPicture(string fileName) => HasExtension(fileName, PictureExtensions);
    public static bool IsSound(string fileName) => HasExtension(fileName, SoundExtensions);
    public static bool IsSidecar(string fileName) => fileName.EndsWith(".png.json", StringComparison.OrdinalIgnoreCase)
        || fileName.EndsWith(".jpg.json", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a file of this name can give an asset of type <paramref name="type"/>.</summary>
    public static bool CanProduce(Type type, string fileName)
    {
        if (IsSidecar(fileName)) return false;
        if (type == typeof(TextAsset)) return !IsPicture(fileName) && !IsSound(fileName);
        if (type == typeof(Texture2D) || type == typeof(Sprite)) return IsPicture(fileName);
        if (type == typeof(AudioClip)) return IsSound(fileName);
        lock (Gate)
        {
            if (Custom.TryGetValue(type, out var c)) return HasExtension(fileName, c.Extensions);
        }
        return type == typeof(object);
    }

    /// <summary>The natural asset of a file when no type is asked for: a texture, a sound, or a text document.</summary>
    public static Type NaturalType(string fileName)
        => IsPicture(fileName) ? typeof(Texture2D) : IsSound(fileName) ? typeof(AudioClip) : typeof(TextAsset);

    /// <summary>
    /// Decodes <paramref name="bytes"/> as <paramref name="type"/>; null and a log line when it cannot.
    /// A sprite takes its pivot, border and ppu from <paramref name="sidecarJson"/> and may share <paramref name="texture"/>.
    /// </summary>
    public static object? Decode(Type type, byte[] bytes, string fileName, string assetName, string? sidecarJson = null, Texture2D? texture = null)
    {
        if (type == typeof(object)) type = NaturalType(fileName);
        if (type == typeof(TextAsset)) return new TextAsset(bytes, assetName);
        if (type == typeof(Texture2D)) return texture ?? Texture2D.Decode(bytes, assetName);
        if (type == typeof(Sprite))
        {
            var tex = texture ?? Texture2D.Decode(bytes, assetName);
            if (tex == null) return null;
            var meta = SpriteMeta.Parse(sidecarJson, assetName);
            return Sprite.Create(tex, meta.Pivot, meta.PixelsPerUnit, ClampBorder(meta.Border, tex), assetName);
        }
        if (type == typeof(AudioClip)) return AudioClip.FromWav(bytes, assetName);
        Func<byte[], string, object?>? custom = null;
        lock (Gate)
        {
            if (Custom.TryGetValue(type, out var c)) custom = c.Decode;
        }
        if (custom == null) return null;
        try { return custom(bytes, assetName); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Current.Error($"asset {assetName} could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    // A border wider than the picture would turn nine-slicing inside out.
    private static Vector4 ClampBorder(Vector4 b, Texture2D t)
    {
        if (b.X + b.Z <= t.width && b.Y + b.W <= t.height) return b;
        Log.Current.Error($"picture {t.name}: nine-slice border larger than the picture, ignored");
        return Vector4.Zero;
    }

    private static bool HasExtension(string fileName, string[] exts)
    {
        foreach (var e in exts)
            if (fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
