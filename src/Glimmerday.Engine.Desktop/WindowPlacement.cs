using System.Text.Json;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Where the window was and how big, kept in the data folder ("window.json") when the run ends and put back at
/// the next start. A file that cannot be read is logged and ignored; a place that no longer fits the screen is
/// brought back onto it.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    private const int MinSide = 64;
    // Enough of the window stays on the screen to grab it again.
    private const int KeepVisible = 48;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The file holds five numbers; anything longer is not one of ours and is not read at all.</summary>
    public const int MaxFileBytes = 4096;

    public static WindowPlacement? Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxFileBytes)
            {
                Debug.LogWarning($"window: {path} is {file.Length} bytes, more than a window's place ever takes ({MaxFileBytes}); it is not read and the default window is used");
                return null;
            }
            var p = JsonSerializer.Deserialize<WindowPlacement>(file);
            if (p == null || p.Width < MinSide || p.Height < MinSide || p.Width > 16384 || p.Height > 16384)
            {
                Debug.LogWarning($"window: {path} holds no usable size; the default window is used");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"window: {path} could not be read ({e.Message}); the default window is used");
            return null;
        }
    }

    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            FileReplace.WriteAllText(path, JsonSerializer.Serialize(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"window: the window's place could not be kept in {path} ({e.Message})");
        }
    }

    /// <summary>The same place made to fit a screen of that size: no bigger than it, and not lost off its edges.</summary>
    public WindowPlacement FitTo(int screenWidth, int screenHeight)
    {
        if (screenWidth < MinSide || screenHeight < MinSide) return this;
        int w = Math.Clamp(Width, MinSide, screenWidth), h = Math.Clamp(Height, MinSide, screenHeight);
        int x = Math.Clamp(X, KeepVisible - w, screenWidth - KeepVisible);
        int y = Math.Clamp(Y, 0, screenHeight - KeepVisible);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
