using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Glimmerday.Tooling;
using Glimmerday.BareSprites;
using Glimmerday.Engine.Desktop;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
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
/// unlike their sorting order) and a UI scene of pictures spread over seven layer objects, each at 300, 1,000,
/// 3,000 and 10,000 pictures, in one window run. Each is held against its raw twin (the frame the engine drew,
/// replayed through a bare SpriteBatch from the engine's own atlas page); the world scene also against a
/// SpriteBatch drawing the same pictures from a sheet of their own. The sides take turns frame by frame, so a change
/// in the machine's load falls on all alike. Before and after the window run the bare baseline (bench/BareSprites,
/// a program with nothing of the game in it) draws the same 10,000 pictures: the raw twin must cost what it costs.
/// The times are our CPU time per frame (engine frame with its drawing, or the batch), not the clear or the swap;
/// the detail lines also give the renderer's part of the engine frame (draw list to the driver) on its own.
/// </summary>
public sealed partial class ScaleBenchmark : IBenchmark
{
    internal static readonly int[] Sizes = { 300, 1000, 3000, 10000 };
    private const int BareFrames = 300;

    public string Name => "scale";
    public string Description => "world and UI frames against their raw twins at 300..10,000 sprites in a window, and the bare baseline (ms)";

    public int Run(string[] args)
    {
        if (args.Contains("--in-window")) return ScaleWindow.Measure();
        var bareDll = BareBaseline.Find();
        if (bareDll == null) return 2;
        using var display = BenchDisplay.Open();
        if (display == null) return 2;
        string big = Sizes[^1].ToString(CultureInfo.InvariantCulture), frames = BareFrames.ToString(CultureInfo.InvariantCulture);
        var bareBefore = BareBaseline.Run(bareDll, display.Name, "grid", big, frames);
        if (bareBefore == null) return 1;
        // The window library reads the display from the process environment, so the measuring run is a child.
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(typeof(ScaleBenchmark).Assembly.Location);
        psi.ArgumentList.Add(Name);
        psi.ArgumentList.Add("--in-window");
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var run = ChildProcess.Run(psi, TimeSpan.FromSeconds(300));
        var text = run.Output;
        Console.Write(text);
        if (run.TimedOut) { Console.Error.WriteLine("the window run did not finish in 300 s"); return 1; }
        if (run.ExitCode != 0) { Console.Error.WriteLine($"the window run exited with {run.ExitCode}"); return run.ExitCode; }
        var m = WindowFigures().Match(text);
        if (!m.Success) { Console.Error.WriteLine("no figures from the window run"); return 1; }
        var bareAfter = BareBaseline.Run(bareDll, display.Name, "grid", big, frames);
        if (bareAfter == null) return 1;

        double bare = (bareBefore.Value.Ms + bareAfter.Value.Ms) / 2;
        double worldRaw = double.Parse(m.Groups["world_raw"].Value, CultureInfo.InvariantCulture);
        Console.WriteLine("BENCH scale " + m.Groups["figures"].Value
            + " bare_ms=" + bare.ToString("0.000", CultureInfo.InvariantCulture)
            + " raw_bare_x=" + (worldRaw / bare).ToString("0.00", CultureInfo.InvariantCulture));
        return 0;
    }

    // The window's figures for the BENCH line, to which the parent adds the bare baseline's.
    [GeneratedRegex(@"^window figures: (?<figures>n=.*world_raw_ms=(?<world_raw>[\d.]+).*)$", RegexOptions.Multiline)]
    private static partial Regex WindowFigures();
}

/// <summary>The window run: each scene built once per size, then its sides in turns, one per frame.</summary>
internal sealed class ScaleWindow : Microsoft.Xna.Framework.Game
{
    private const int Width = 540, Height = 960, Warm = 20, Rounds = 100, Side = 32;
    private enum Scene { World, UI }
    // What a frame draws: the engine's frame, its raw twin, or the pictures from the sheet.
    private enum Turn { Engine, Twin, Sheet }

    private readonly EngineContext _engine;
    private readonly string _dir;
    private readonly Dictionary<(int n, Scene scene, Turn turn), (double wall, double cpu)> _results = new();
    private readonly List<(int n, Scene scene)> _phases = new();
    private readonly Dictionary<Turn, (List<double> wall, List<double> cpu)> _samples = new();
    private DrawListRenderer? _renderer;
    private RawTwin? _twin;
    // The renderer's part of an engine frame (the draw list to the GL driver), beside the whole frame.
    private double _renderMs;
    private readonly List<double> _render = new();
    private readonly Dictionary<(int n, Scene scene), double> _renderResults = new();
    private PixelRect _content;
    private SpriteBatch? _batch;
    private RasterizerState? _scissorOn;
    private XnaTexture? _sheet;
    private readonly Glimmerday.Engine.Assets.Texture2D[] _textures = new Glimmerday.Engine.Assets.Texture2D[4];
    private Sprite[] _sprites = Array.Empty<Sprite>();
    private (XnaVector2 at, XnaRectangle src)[] _sheetSprites = Array.Empty<(XnaVector2, XnaRectangle)>();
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
        foreach (var n in ScaleBenchmark.Sizes) foreach (var s in Enum.GetValues<Scene>()) _phases.Add((n, s));
        foreach (var t in Enum.GetValues<Turn>()) _samples[t] = (new List<double>(), new List<double>());
        _engine.Draw += () =>
        {
            var list = UISystem.Current.DrawList;
            var c = CanvasViewport.Content(list.WindowWidth, list.WindowHeight);
            int x = (int)MathF.Round(c.x), w = (int)MathF.Round(c.width), h = (int)MathF.Round(c.height);
            _content = new PixelRect(x, list.WindowHeight - (int)MathF.Round(c.y) - h, w, h);
            long renderStart = Stopwatch.GetTimestamp();
            _renderer!.Render(list, _content);
            _renderMs = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - renderStart) / 1000.0;
        };
    }

    /// <summary>
    /// Runs the whole measurement in this process and returns its exit code. The game is disposed
    /// first, then the engine, and the folder goes last because the log file lies in it.
    /// </summary>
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
        _twin = new RawTwin(GraphicsDevice);
        _scissorOn = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        // Four pictures with soft edges; the engine gets them one by one (its renderer packs them onto a
        // page), the sheet's batch from one sheet, so both draw in as few batches as they can.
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
        // Picks columns so that cells come out nearly square. For n = 300 the root is 12.99,
        // giving 13 columns and 24 rows, with cells of about 41 × 40 pixels. For n = 10,000 there
        // are 75 columns and cells of about 7 pixels, so the 32-pixel pictures overlap heavily and
        // some cross the window's edge.
        int cols = (int)Math.Ceiling(Math.Sqrt(n * (double)Width / Height));
        int rows = (n + cols - 1) / cols;
        int x = (int)((i % cols + 0.5) * Width / cols) - Side / 2;
        int y = (int)((i / cols + 0.5) * Height / rows) - Side / 2;
        // Texture and sorting order cycle separately, so pictures made one after another differ in
        // both and a pair repeats after 12.
        return (x, y, i % 4, i % 3);
    }

    private void Build(int n, Scene kind)
    {
        switch (kind)
        {
            case Scene.World:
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
            case Scene.UI:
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
        }
    }

    /// <summary>The world scene is also drawn from the sheet; the UI scene's pictures are the same, in another order.</summary>
    private int Turns => _phases[_phase].scene == Scene.World ? 3 : 2;

    // After the engine's warm-up the sides take turns in blocks of frames; the first frames of a block are not
    // measured, so no side pays for drawing the frames of another still being finished, and the first round of
    // blocks warms every side up.
    private const int Block = 10, Settle = 3;
    private static readonly int Blocks = (Rounds + Block - Settle - 1) / (Block - Settle);
    private int PhaseFrames => Warm + Turns * Block * (1 + Blocks);

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (_phase < 0 || _frame >= PhaseFrames) NextPhase();
        if (_phase >= _phases.Count) { Exit(); return; }
        // The twin takes the engine's last warm-up frame.
        if (_frame == Warm) _twin!.Capture(UISystem.Current.DrawList, _renderer!, _content);
        int p = _frame - Warm, block = p / Block;
        var turn = p < 0 ? Turn.Engine : (Turn)(block % Turns);
        bool measured = p >= 0 && block >= Turns && p % Block >= Settle;
        GraphicsDevice.Clear(XnaColor.Black);
        long start = Stopwatch.GetTimestamp();
        double cpuStart = ThreadCpu.Milliseconds();
        switch (turn)
        {
            case Turn.Engine: _engine.Frame(1f / 60); break;
            case Turn.Twin: _twin!.DrawSprites(); break;
            case Turn.Sheet:
                GraphicsDevice.ScissorRectangle = new XnaRectangle(0, 0, Width, Height);
                _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorOn);
                foreach (var (at, src) in _sheetSprites)
                    _batch.Draw(_sheet, at, src, XnaColor.White, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.None, 0f);
                _batch.End();
                break;
        }
        double cpu = ThreadCpu.Milliseconds() - cpuStart;
        double ms = BenchStats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start) / 1000.0;
        if (measured)
        {
            _samples[turn].wall.Add(ms);
            _samples[turn].cpu.Add(cpu);
            if (turn == Turn.Engine) _render.Add(_renderMs);
        }
        _frame++;
        base.Draw(gameTime);
    }

    private void NextPhase()
    {
        if (_phase >= 0)
        {
            var (n, scene) = _phases[_phase];
            foreach (var (turn, (wall, cpu)) in _samples)
            {
                if (wall.Count == 0) continue;
                wall.Sort();
                cpu.Sort();
                _results[(n, scene, turn)] = (BenchStats.Percentile(wall.ToArray(), 0.5), BenchStats.Percentile(cpu.ToArray(), 0.5));
                wall.Clear();
                cpu.Clear();
            }
            _render.Sort();
            _renderResults[(n, scene)] = BenchStats.Percentile(_render.ToArray(), 0.5);
            _render.Clear();
        }
        if (_scene != null) { EngineObject.DestroyImmediate(_scene); _scene = null; }
        _engine.Frame(1f / 60);
        _phase++;
        _frame = 0;
        if (_phase >= _phases.Count) return;
        var (next, kind) = _phases[_phase];
        Build(next, kind);
        // The same pictures in the order the world draws them: by sorting order, then as made.
        _sheetSprites = Enumerable.Range(0, next).Select(i => (i, p: Place(i, next))).OrderBy(e => e.p.order).ThenBy(e => e.i)
            .Select(e => (new XnaVector2(e.p.x, e.p.y), new XnaRectangle((e.p.texture % 2) * Side, (e.p.texture / 2) * Side, Side, Side)))
            .ToArray();
    }

    private int Report()
    {
        if (_results.Count != _phases.Count * 2 + ScaleBenchmark.Sizes.Length) { Console.Error.WriteLine("the window closed before every scene was measured"); return 1; }
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        string X(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        double Wall(int n, Scene s, Turn t) => _results[(n, s, t)].wall;
        foreach (var n in ScaleBenchmark.Sizes)
        {
            string Both(Scene s, Turn t) => $"{F(_results[(n, s, t)].wall)}ms (cpu {F(_results[(n, s, t)].cpu)})";
            Console.WriteLine($"n={n} world={Both(Scene.World, Turn.Engine)} world_raw={Both(Scene.World, Turn.Twin)} " +
                              $"sheet={Both(Scene.World, Turn.Sheet)} ui={Both(Scene.UI, Turn.Engine)} ui_raw={Both(Scene.UI, Turn.Twin)} " +
                              $"render: world={F(_renderResults[(n, Scene.World)])}ms ui={F(_renderResults[(n, Scene.UI)])}ms");
        }
        int big = ScaleBenchmark.Sizes[^1], small = ScaleBenchmark.Sizes[0];
        // Growth per picture from the smallest to the largest scene: 1 is linear, above 1 grows faster.
        double Growth(Scene s) => Wall(big, s, Turn.Engine) / Wall(small, s, Turn.Engine) / ((double)big / small);
        Console.WriteLine("window figures: " + string.Join(" ", new[]
        {
            ("n", big.ToString(CultureInfo.InvariantCulture)),
            ("world_ms", F(Wall(big, Scene.World, Turn.Engine))),
            ("ui_ms", F(Wall(big, Scene.UI, Turn.Engine))),
            ("world_raw_ms", F(Wall(big, Scene.World, Turn.Twin))),
            ("ui_raw_ms", F(Wall(big, Scene.UI, Turn.Twin))),
            ("world_x", X(Wall(big, Scene.World, Turn.Engine) / Wall(big, Scene.World, Turn.Twin))),
            ("ui_x", X(Wall(big, Scene.UI, Turn.Engine) / Wall(big, Scene.UI, Turn.Twin))),
            ("world_growth", X(Growth(Scene.World))),
            ("ui_growth", X(Growth(Scene.UI))),
        }.Select(f => f.Item1 + "=" + f.Item2)));
        return 0;
    }

    protected override void UnloadContent()
    {
        _twin?.Dispose();
        _renderer?.Dispose();
        _batch?.Dispose();
        _scissorOn?.Dispose();
        _sheet?.Dispose();
        base.UnloadContent();
    }
}
