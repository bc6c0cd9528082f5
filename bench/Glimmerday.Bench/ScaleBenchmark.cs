using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerday.Engine.Desktop;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Bench;

/// <summary>
/// What a frame costs as the scene grows: a world scene of sprites on three sorting orders (made in an order
/// unlike their sorting order), a UI scene of pictures spread over seven layer objects, and a raw SpriteBatch
/// drawing the same pictures from one sheet, each at 300, 1,000, 3,000 and 10,000 pictures, in one window run.
/// The times are our CPU time per frame (engine frame with its drawing, or the batch), not the swap.
/// </summary>
public sealed class ScaleBenchmark : IBenchmark
{
    internal static readonly int[] Sizes = { 300, 1000, 3000, 10000 };

    public string Name => "scale";
    public string Description => "world, UI and raw SpriteBatch frames at 300..10,000 sprites in a window (ms)";

    public int Run(string[] args)
    {
        if (args.Contains("--in-window")) return ScaleWindow.Measure();
        using var display = BenchDisplay.Open();
        if (display == null) return 2;
        // The window library reads the display from the process environment, so the measuring run is a child.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(ScaleBenchmark).Assembly.Location);
        psi.ArgumentList.Add(Name);
        psi.ArgumentList.Add("--in-window");
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (output) output.AppendLine(e.Data); Console.WriteLine(e.Data); } };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(300_000)) { p.Kill(true); Console.Error.WriteLine("the window run did not finish in 300 s"); return 1; }
        p.WaitForExit();
        if (p.ExitCode != 0) lock (output) Console.Error.WriteLine($"the window run exited with {p.ExitCode}:\n{output}");
        return p.ExitCode;
    }
}

internal sealed class ScaleWindow : Microsoft.Xna.Framework.Game
{
    private const int Width = 540, Height = 960, Warm = 20, Measured = 100, Side = 32;
    private enum Kind { World, UI, Raw }

    private readonly EngineContext _engine;
    private readonly string _dir;
    private readonly Dictionary<(int n, Kind kind), double> _results = new();
    private readonly List<(int n, Kind kind)> _phases = new();
    private readonly double[] _samples = new double[Measured];
    private DrawListRenderer? _renderer;
    private SpriteBatch? _batch;
    private XnaTexture? _sheet;
    private readonly Glimmerday.Engine.Assets.Texture2D[] _textures = new Glimmerday.Engine.Assets.Texture2D[4];
    private Sprite[] _sprites = Array.Empty<Sprite>();
    private (XnaRectangle dest, XnaRectangle src)[] _raw = Array.Empty<(XnaRectangle, XnaRectangle)>();
    private GameObject? _scene;
    private int _phase = -1, _frame;

    private ScaleWindow(EngineContext engine, string dir)
    {
        _engine = engine;
        _dir = dir;
        var g = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false, GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        foreach (var n in ScaleBenchmark.Sizes) foreach (var k in Enum.GetValues<Kind>()) _phases.Add((n, k));
        _engine.Draw += () =>
        {
            var list = UISystem.Current.DrawList;
            var c = CanvasViewport.Content(list.WindowWidth, list.WindowHeight);
            int x = (int)MathF.Round(c.x), w = (int)MathF.Round(c.width), h = (int)MathF.Round(c.height);
            _renderer!.Render(list, new PixelRect(x, list.WindowHeight - (int)MathF.Round(c.y) - h, w, h));
        };
    }

    public static int Measure()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-bench-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var engine = new EngineContext(new EngineOptions
        {
            DataDir = dir, AssetsDir = EngineOptions.FindAssetsDir(), FixedStep = 1f / 60, LogFile = Path.Combine(dir, "log.txt"),
        });
        Log.Current.WriteToConsole = false;
        try
        {
            using var game = new ScaleWindow(engine, dir);
            game.Run();
            return game.Report();
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    protected override void LoadContent()
    {
        Screen.SetSize(Width, Height);
        _renderer = new DrawListRenderer(GraphicsDevice);
        _batch = new SpriteBatch(GraphicsDevice);
        // Four pictures with soft edges; the engine gets them one by one (its renderer packs them onto a
        // page), the raw batch from one sheet, so both draw in as few batches as they can.
        var sheet = new XnaColor[Side * 2 * Side * 2];
        var tint = new (byte r, byte g, byte b)[] { (230, 90, 80), (250, 200, 60), (90, 180, 90), (120, 130, 230) };
        for (int t = 0; t < 4; t++)
        {
            var rgba = new byte[Side * Side * 4];
            for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Side / 2f));
                byte a = (byte)Math.Clamp((int)((Side / 2f - d) * 128), 0, 255);
                int i = (y * Side + x) * 4;
                rgba[i] = tint[t].r; rgba[i + 1] = tint[t].g; rgba[i + 2] = tint[t].b; rgba[i + 3] = a;
                int sx = (t % 2) * Side + x, sy = (t / 2) * Side + y;
                sheet[sy * Side * 2 + sx] = XnaColor.FromNonPremultiplied(tint[t].r, tint[t].g, tint[t].b, a);
            }
            _textures[t] = new Glimmerday.Engine.Assets.Texture2D(Side, Side, rgba, "scale" + t);
        }
        _sheet = new XnaTexture(GraphicsDevice, Side * 2, Side * 2);
        _sheet.SetData(sheet);
        _sprites = _textures.Select(t => Sprite.Create(t)).ToArray();
    }

    /// <summary>Where picture i of n sits, in window pixels from the top left (a grid over the window).</summary>
    private static (int x, int y, int texture, int order) Place(int i, int n)
    {
        int cols = (int)Math.Ceiling(Math.Sqrt(n * (double)Width / Height));
        int rows = (n + cols - 1) / cols;
        int x = (int)((i % cols + 0.5) * Width / cols) - Side / 2;
        int y = (int)((i / cols + 0.5) * Height / rows) - Side / 2;
        return (x, y, i % 4, i % 3);
    }

    private void Build(int n, Kind kind)
    {
        switch (kind)
        {
            case Kind.World:
            {
                _scene = new GameObject("world");
                var cam = new GameObject("camera").AddComponent<Camera>();
                cam.transform.SetParent(_scene.transform, false);
                cam.orthographicSize = Height / 200f;                    // 100 px per unit, as the pictures are made
                for (int i = 0; i < n; i++)
                {
                    var (x, y, t, order) = Place(i, n);
                    var go = new GameObject("s" + i);
                    go.transform.SetParent(_scene.transform, false);
                    go.transform.localPosition = new Vector3((x + Side / 2f - Width / 2f) / 100f, (Height / 2f - y - Side / 2f) / 100f, 0);
                    var sr = go.AddComponent<SpriteRenderer>();
                    sr.sprite = _sprites[t];
                    sr.sortingOrder = order;
                }
                break;
            }
            case Kind.UI:
            {
                _scene = new GameObject("canvas", typeof(RectTransform));
                _scene.AddComponent<Canvas>();
                _scene.AddComponent<CanvasScaler>();
                var layers = new RectTransform[7];
                for (int l = 0; l < layers.Length; l++)
                {
                    var layer = new GameObject("layer" + l, typeof(RectTransform)).rectTransform!;
                    layer.SetParent(_scene.transform, false);
                    layer.anchorMin = Vector2.Zero; layer.anchorMax = Vector2.One; layer.sizeDelta = Vector2.Zero;
                    layers[l] = layer;
                }
                float unitsPerPixel = CanvasViewport.ReferenceWidth / (float)Width;
                for (int i = 0; i < n; i++)
                {
                    var (x, y, t, _) = Place(i, n);
                    var go = new GameObject("p" + i, typeof(RectTransform));
                    var rt = go.rectTransform!;
                    rt.SetParent(layers[i % layers.Length], false);
                    rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
                    rt.pivot = new Vector2(0, 1);
                    rt.sizeDelta = new Vector2(Side * unitsPerPixel, Side * unitsPerPixel);
                    rt.anchoredPosition = new Vector2(x * unitsPerPixel, -y * unitsPerPixel);
                    go.AddComponent<Image>().sprite = _sprites[t];
                }
                break;
            }
            case Kind.Raw:
            {
                // The same pictures in the order the world draws them: by sorting order, then as made.
                _raw = Enumerable.Range(0, n).Select(i => (i, p: Place(i, n))).OrderBy(e => e.p.order).ThenBy(e => e.i)
                    .Select(e => (new XnaRectangle(e.p.x, e.p.y, Side, Side),
                                  new XnaRectangle((e.p.texture % 2) * Side, (e.p.texture / 2) * Side, Side, Side))).ToArray();
                break;
            }
        }
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (_phase < 0 || _frame >= Warm + Measured) NextPhase();
        if (_phase >= _phases.Count) { Exit(); return; }
        var (n, kind) = _phases[_phase];
        GraphicsDevice.Clear(XnaColor.Black);
        long start = Stopwatch.GetTimestamp();
        if (kind == Kind.Raw)
        {
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            foreach (var (dest, src) in _raw) _batch.Draw(_sheet, dest, src, XnaColor.White);
            _batch.End();
        }
        else _engine.Frame(1f / 60);
        double ms = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start) / 1000.0;
        if (_frame >= Warm) _samples[_frame - Warm] = ms;
        _frame++;
        base.Draw(gameTime);
    }

    private void NextPhase()
    {
        if (_phase >= 0)
        {
            Array.Sort(_samples);
            _results[_phases[_phase]] = BenchStats.Percentile(_samples, 0.5);
        }
        if (_scene != null) { EngineObject.DestroyImmediate(_scene); _scene = null; }
        _raw = Array.Empty<(XnaRectangle, XnaRectangle)>();
        _engine.Frame(1f / 60);
        _phase++;
        _frame = 0;
        if (_phase < _phases.Count) Build(_phases[_phase].n, _phases[_phase].kind);
    }

    private int Report()
    {
        if (_results.Count != _phases.Count) { Console.Error.WriteLine("the window closed before every scene was measured"); return 1; }
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        foreach (var n in ScaleBenchmark.Sizes)
            Console.WriteLine($"n={n} world={F(_results[(n, Kind.World)])}ms ui={F(_results[(n, Kind.UI)])}ms raw={F(_results[(n, Kind.Raw)])}ms");
        int big = ScaleBenchmark.Sizes[^1], small = ScaleBenchmark.Sizes[0];
        // Growth per picture from the smallest to the largest scene: 1 is linear, above 1 grows faster.
        double Growth(Kind k) => _results[(big, k)] / _results[(small, k)] / ((double)big / small);
        Console.WriteLine(BenchStats.Line("scale",
            ("n", big.ToString(CultureInfo.InvariantCulture)),
            ("world_ms", F(_results[(big, Kind.World)])),
            ("ui_ms", F(_results[(big, Kind.UI)])),
            ("raw_ms", F(_results[(big, Kind.Raw)])),
            ("world_x", (_results[(big, Kind.World)] / _results[(big, Kind.Raw)]).ToString("0.00", CultureInfo.InvariantCulture)),
            ("ui_x", (_results[(big, Kind.UI)] / _results[(big, Kind.Raw)]).ToString("0.00", CultureInfo.InvariantCulture)),
            ("world_growth", Growth(Kind.World).ToString("0.00", CultureInfo.InvariantCulture)),
            ("ui_growth", Growth(Kind.UI).ToString("0.00", CultureInfo.InvariantCulture))));
        return 0;
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _batch?.Dispose();
        _sheet?.Dispose();
        base.UnloadContent();
    }
}
