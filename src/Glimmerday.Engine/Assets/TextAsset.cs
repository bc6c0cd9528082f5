using System.Text;

namespace Glimmerday.Engine.Assets;

/// <summary>A text document (or any file kept as raw bytes), decoded as UTF-8 on first use of <see cref="text"/>.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(byte[] bytes, string name)
    {
        this.bytes = bytes;
        this.name = name;
    }

    public TextAsset(string text, string name)
    {
        _text = text;
        bytes = Encoding.UTF8.GetBytes(text);
        this.name = name;
    }

    public string name { get; set; }
    public byte[] bytes { get; }

    /// <summary>The document as text; a leading byte-order mark is dropped.</summary>
    public string text => _text ??= DecodeUtf8(bytes);

    public override string ToString() => text;

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
