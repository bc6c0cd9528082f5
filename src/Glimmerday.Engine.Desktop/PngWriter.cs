using StbImageWriteSharp;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Desktop;

/// <summary>Writes RGBA8 rows (top first) as an opaque PNG; failures are logged, never thrown.</summary>
public static class PngWriter
{
    public static bool TryWrite(string path, byte[] rgba, int width, int height)
    {
        try
        {
            // What the window shows is opaque; the back buffer's alpha is whatever blending left there.
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(path);
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            Debug.Log($"Screenshot written: {path} ({width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }
}
