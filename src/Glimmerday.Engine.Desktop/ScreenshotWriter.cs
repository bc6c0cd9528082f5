using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Desktop;

/// <summary>PNGs of drawn frames: asked for by path, written from the back buffer after the frame is drawn.</summary>
internal sealed class ScreenshotWriter
{
    private readonly Queue<string> _pending = new();
    private byte[] _buffer = Array.Empty<byte>();

    public void Request(string path) => _pending.Enqueue(path);

    public bool HasPending => _pending.Count > 0;

    /// <summary>Where F12 puts a picture: the data folder's screenshots, named by time and frame.</summary>
    public static string DefaultPath(string dataDir, int frame) =>
        Path.Combine(dataDir, "screenshots",
            string.Create(CultureInfo.InvariantCulture, $"glimmerday-{Clock.Now:yyyyMMdd-HHmmss}-{frame}.png"));

    public void WritePending(GraphicsDevice device)
    {
        while (_pending.Count > 0) Write(device, _pending.Dequeue());
    }

    public void Write(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_buffer.Length != w * h * 4) _buffer = new byte[w * h * 4];
        try
        {
            device.GetBackBufferData(_buffer);
        }
        catch (Exception e)
        {
            Debug.LogError($"Screenshot {path}: the frame could not be read back: {e.Message}");
            return;
        }
        PngWriter.TryWrite(path, _buffer, w, h);
    }
}
