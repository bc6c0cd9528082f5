namespace Glimmerday.Engine.Platform;

/// <summary>The drawable size in pixels, kept up to date by the host.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1440;
    public static int height { get; private set; } = 2560;

    public static event Action<int, int>? resized;

    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || (w == width && h == height)) return;
        width = w;
        height = h;
        resized?.Invoke(w, h);
    }
}
