/*
 * Measures what showing an already loaded picture costs, and whether repeated shows make the
 * renderer hold more textures. Run prepares a display and a temporary data folder, then opens a
 * Window, which calls Measure from Initialize. Measure writes two PNG files into the picture
 * cache, loads each through DataDownLoader, then times alternating shows and the frames after
 * them. Its result line returns to Run through a captured variable, where null means the
 * measurement failed.
 */
using System.Diagnostics;
using System.Globalization;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Desktop;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.UI;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework;

namespace Glimmerday.Bench;

/// <summary>
/// Two 1440 × 3200 backgrounds from the picture cache, shown in turn on one image 100 times in a real window
/// (a virtual screen when there is no display): the main-thread cost of a show from the memory cache, and the
/// renderer's texture count and bytes after the first two shows and after all of them.
/// </summary>
public sealed class PictureBenchmark : IBenchmark
{
    private const int Width = 1440, Height = 3200, Shows = 100;

    public string Name => "picture";
    public string Description => "cached 1440x3200 backgrounds shown in turn: main-thread ms per show, GPU textures and bytes";

    public int Run(string[] args)
    {
        using var display = BenchDisplay.Open();
        if (display == null) return 2;
        // The window opens in this very process, so the display and software rendering must be in
        // its environment before the Window is constructed.
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-bench-picture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, AsyncTaskLoader.PictureFolder));
        string? line = null;
        try
        {
            // The window's Run blocks until Measure has returned, so line is final afterwards and
            // the engine, which logs into dir, is disposed before the folder is deleted.
            using var window = new Window(device => line = Measure(device, dir));
            window.Run();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (line == null) { Console.Error.WriteLine("the benchmark did not finish"); return 1; }
        Console.WriteLine(line);
        return 0;
    }

    private static string? Measure(GraphicsDevice device, string dir)
    {
        using var engine = new EngineContext(new EngineOptions
        {
            DataDir = dir, AssetsDir = EngineOptions.FindAssetsDir(), FixedStep = 1f / 60, LogFile = Path.Combine(dir, "log.txt"),
        });
        Log.Current.WriteToConsole = false;
        Screen.SetSize(540, 1200);
        using var renderer = new DrawListRenderer(device);
        var content = new PixelRect(0, 0, 540, 1200);

        var canvas = new GameObject("MainCanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var image = PanelBuilder.Picture(PanelBuilder.Fill("background", canvas), null, Glimmerday.Engine.Core.Color.white);
        var services = new GameObject("DataDownLoader");
        services.AddComponent<AsyncTaskLoader>();
        var downloader = services.AddComponent<DataDownLoader>();

        // Cached on disk as a previous run left them; the server is never asked.
        var urls = new[] { "http://127.0.0.1:9/pictures/background/one.png", "http://127.0.0.1:9/pictures/background/two.png" };
        for (int i = 0; i < urls.Length; i++)
        {
            // Each file goes where the loader's own naming puts that URL, and must be written
            // before the first DownloadTexture asks for it.
            var path = AsyncTaskLoader.LocalPicturePath(AsyncTaskLoader.PictureFileName(urls[i])!, "");
            using var file = File.Create(path);
            new StbImageWriteSharp.ImageWriter().WritePng(Backdrop(i), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }

        void Frame()
        {
            engine.Frame(1f / 60);
            renderer.Render(UISystem.Current.DrawList, content);
        }
        foreach (var url in urls)
        {
            var first = downloader.DownloadTexture(url, image, false, null);
            var clock = Stopwatch.StartNew();
            // Loading goes on across frames, so frames run until the state leaves downloading, for
            // at most 20 seconds. The extra Frame after a finish draws the picture before the
            // texture counts are read.
            while (first.state == DownloadState.downloading && clock.Elapsed < TimeSpan.FromSeconds(20)) { Frame(); Thread.Sleep(1); }
            if (first.state != DownloadState.finish) { Console.Error.WriteLine($"{url} did not load: {first.state}"); return null; }
            Frame();
        }
        // What every show cost on the main thread while pictures were decoded again at each show.
        var bytes = File.ReadAllBytes(AsyncTaskLoader.LocalPicturePath("one.png", ""));
        // One decode of bytes already in memory, so disk reading is left out; the decoded picture
        // is dropped and just the time is kept, to set beside show_ms.
        long decodeStart = Stopwatch.GetTimestamp();
        Glimmerday.Engine.Assets.Texture2D.Decode(bytes, "one.png");
        double decodeMs = Stopwatch.GetElapsedTime(decodeStart).TotalMilliseconds;
        // Baseline with both pictures drawn; equal counts at the end mean the timed shows left no
        // extra textures behind.
        int texturesAfterTwo = renderer.TextureCount;
        long bytesAfterTwo = renderer.TextureBytes;

        var shows = new double[Shows];
        var frames = new double[Shows];
        for (int i = 0; i < Shows; i++)
        {
            long start = Stopwatch.GetTimestamp();
            // Setup ended on two.png, so i = 0 switches to one.png and every later turn switches
            // again; no show repeats the picture already on the image. The clock stops before
            // Frame, which is timed on its own.
            var record = downloader.DownloadTexture(urls[i % 2], image, false, null);
            shows[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // A show that was still loading would have timed the request alone, so it ends the
            // measurement instead of entering the figures.
            if (record.state != DownloadState.finish) { Console.Error.WriteLine("a cached picture was not shown at once"); return null; }
            start = Stopwatch.GetTimestamp();
            Frame();
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Sorting puts the maximum at [^1] and breaks the link between shows[i] and frames[i], so
        // nothing may pair them after this.
        Array.Sort(shows);
        Array.Sort(frames);
        string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"textures after the first two shows: {texturesAfterTwo} ({bytesAfterTwo} bytes); frame after a show: median {Ms(BenchStats.Percentile(frames, 0.5))} ms, max {Ms(frames[^1])} ms");
        return BenchStats.Line("picture",
            ("show_ms", Ms(BenchStats.Percentile(shows, 0.5))),
            ("show_max_ms", Ms(shows[^1])),
            ("decode_ms", Ms(decodeMs)),
            ("textures", renderer.TextureCount.ToString(CultureInfo.InvariantCulture)),
            ("bytes", renderer.TextureBytes.ToString(CultureInfo.InvariantCulture)),
            ("textures_after_two", texturesAfterTwo.ToString(CultureInfo.InvariantCulture)),
            ("bytes_after_two", bytesAfterTwo.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A gradient with some grain, so the file is as hard to pack as a painted backdrop.</summary>
    private static byte[] Backdrop(int seed)
    {
        var rgba = new byte[Width * Height * 4];
        var random = new Random(seed);
        for (int y = 0, i = 0; y < Height; y++)
            for (int x = 0; x < Width; x++, i += 4)
            {
                rgba[i] = (byte)(x * 255 / Width);
                rgba[i + 1] = (byte)(y * 255 / Height);
                // Seed 0 gives blue 0 to 39 and seed 1 gives 120 to 159, so the two pictures
                // differ; the seeded Random repeats the same grain for the same seed.
                rgba[i + 2] = (byte)(seed * 120 + random.Next(40));
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    /// <summary>A window whose only work is the measurement, run once its graphics device exists.</summary>
    private sealed class Window : Microsoft.Xna.Framework.Game
    {
        private readonly Action<GraphicsDevice> _work;

        public Window(Action<GraphicsDevice> work)
        {
            _work = work;
            // The manager registers itself with the game, so its reference can be dropped.
            // Vertical sync is off so presenting does not wait for the screen.
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 1200, SynchronizeWithVerticalRetrace = false };
        }

        protected override void Initialize()
        {
            base.Initialize();
            // The whole measurement runs here, before the game loop, so no updates or draws of the
            // loop mix with its frames.
            _work(GraphicsDevice);
            Exit();
        }
    }
}
