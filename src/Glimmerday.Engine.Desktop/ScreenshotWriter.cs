using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Desktop;

/// <summary>PNGs of drawn frames: asked for by path, written from the back buffer after the frame is drawn.</summary>
internal sealed class ScreenshotWriter
{
    private readonly Queue<(string path, bool announce)> _pending = new();
    private byte[] _buffer = Array.Empty<byte>();

    /// <summary>Queues a picture of the next drawn frame; an announced one (the player's F12) reports where it went.</summary>
    public void Request(string path, bool announce = false) => _pending.Enqueue((path, announce));

    public bool HasPending => _pending.Count > 0;

    /// <summary>Where F12 puts a picture: the data folder's screenshots, named by time and frame.</summary>
    public static string DefaultPath(string dataDir, int frame) =>
        Path.Combine(dataDir, "screenshots",
            string.Create(CultureInfo.InvariantCulture, $"glimmerday-{Clock.Now:yyyyMMdd-HHmmss}-{frame}.png"));

    public void WritePending(GraphicsDevice device)
    {
        while (_pending.Count > 0)
        {
            var (path, announce) = _pending.Dequeue();
            bool written = Write(device, path);
            if (announce) Application.ReportScreenshot(path, written);
        }
    }

    public bool Write(GraphicsDevice device, string path)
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
            return false;
        }
        return PngWriter.TryWrite(path, _buffer, w, h);
    }
}
