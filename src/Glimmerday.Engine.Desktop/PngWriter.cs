using StbImageWriteSharp;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Engine.Desktop;

/// <summary>Writes RGBA8 rows (top first) as an opaque PNG; failures are logged, never thrown.</summary>
public static class PngWriter
{
    public static bool TryWrite(string path, byte[] rgba, int width, int height)
    {
        bool created = false;
        try
        {
            // What the window shows is opaque; the back buffer's alpha is whatever blending left there.
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = File.Create(path))
            {
                created = true;
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            }
            Debug.Log($"Screenshot written: {path} ({width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A picture cut short (a full disk) is no picture: it goes rather than stay as an empty or broken file.
            if (created) FileReplace.TryDelete(path);
            Debug.LogError($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }
}
