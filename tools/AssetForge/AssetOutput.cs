using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Writes forged files under one root and remembers them (the contact sheet and the tests read them back).</summary>
public sealed class AssetOutput
{
    private readonly List<string> _written = new();
    private readonly Dictionary<string, SKBitmap> _sheetPictures = new();

    public AssetOutput(string root) { Root = Path.GetFullPath(root); }

    public string Root { get; }
    public IReadOnlyList<string> Written => _written;

    /// <summary>Pictures the contact sheet shows, by label, in the order they were forged.</summary>
    public List<(string Label, SKBitmap Picture)> Sheet { get; } = new();

    public static string ResourcesDir => "assets/Resources";

    public void WriteBytes(string relPath, byte[] bytes)
    {
        var full = Path.Combine(Root, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        _written.Add(relPath);
    }

    public void WriteText(string relPath, string text) => WriteBytes(relPath, new UTF8Encoding(false).GetBytes(text));

    public void WritePng(string relPath, SKBitmap bitmap, string? sidecarJson = null)
    {
        WriteBytes(relPath, EncodePng(bitmap));
        if (sidecarJson != null) WriteText(relPath + ".json", sidecarJson);
    }

    /// <summary>A picture under assets/Resources by its resource path (no extension).</summary>
    public void WriteResourcePng(string resourcePath, SKBitmap bitmap, string? sidecarJson = null, string? sheetLabel = null)
    {
        WritePng($"{ResourcesDir}/{resourcePath}.png", bitmap, sidecarJson);
        if (sheetLabel != null) Sheet.Add((sheetLabel, bitmap));
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>A bundle: a zip archive of named entries with a fixed time stamp so that it is byte-identical run to run.</summary>
    public static byte[] BuildBundle(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // PNG data is already deflated; storing it keeps the bundle quick to open.
                var level = name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }
}
