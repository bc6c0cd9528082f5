using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = System.Numerics.Vector2;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The window: runs one engine frame per tick, draws the frame's list, feeds mouse and keyboard to the
/// engine, takes screenshots, and ends the run when a script, a frame count or the player says so.
/// </summary>
public sealed class DesktopGame : Game
{
    public const string Title = "Glimmerday";
    private const float FastStep = 1f / 60f;
    // Where vertical sync does not hold the loop back (a software renderer, a virtual display), real-time runs
    // would spin at hundreds of frames a second. Ticks closer together than this wait out the rest; it is a
    // little shorter than a 60 Hz refresh, so a synchronised frame is never delayed.
    private const double RealTimeMinTickSeconds = 1.0 / 62;

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private readonly EngineContext _engine;
    private readonly FrameStats _stats = new();
    private readonly Func<DrawList> _drawList;
    private readonly bool[] _keyWasDown = new bool[KeyMap.All.Length];
    private DrawListRenderer? _renderer;
    private IAudioBackend? _audio;
    private bool _mouseWasDown;
    private int _lastWheel;
    private bool _resizing;
    private long _frameStart, _layoutStart, _frameEnd, _allocStart, _allocFrame;
    private long _lastTick;
    // Keys the window reported going down since the last poll: a tap whose press and release both fall between
    // two polls is still seen.
    private readonly HashSet<Keys> _keysTapped = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private int _presented;
    private bool _firstPresentedLogged;
    private readonly Queue<string> _pendingShots = new();
    private int? _exitAfterDraw;
    private byte[] _shotBuffer = Array.Empty<byte>();

    /// <summary>What the process should return: 0, or the automation script's failure code.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Called once per tick before the engine frame (after real input was read), for injected input.</summary>
    public event Action<DesktopGame>? BeforeFrame;

    /// <summary>Called once per tick after the engine frame, before it is drawn.</summary>
    public event Action<DesktopGame>? AfterFrame;

    /// <summary>Asked for the final exit code when the run ends; a listener may raise it (an unfinished script).</summary>
    public event Func<int, int>? RunEnding;

    /// <summary>Off while a script plays, so the real pointer cannot move between an injected press and release.</summary>
    public bool UseRealPointer { get; set; } = true;

    public EngineContext Engine => _engine;

    public DesktopGame(DesktopOptions options, EngineContext engine, Func<DrawList> drawList)
    {
        _options = options;
        _engine = engine;
        _drawList = drawList;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = !options.Fast,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        // Marks taken around the engine's draw stage split its frame into update and layout costs;
        // subscribing here, before any scene exists, puts this first in line.
        _engine.BeforeDraw += () => _layoutStart = Stopwatch.GetTimestamp();
        Application.QuitHandler = () => EndRun(0);
    }

    public FrameStats Stats => _stats;
    public int PresentedFrames => _presented;

    /// <summary>Ends the run after the frame being drawn is presented (pending screenshots are written first).</summary>
    public void EndRun(int exitCode)
    {
        if (_exitAfterDraw == null || exitCode != 0) _exitAfterDraw = exitCode;
    }

    /// <summary>Writes a PNG of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _pendingShots.Enqueue(path);

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        Window.KeyDown += (_, e) => _keysTapped.Add(e.Key);
        Screen.SetSize(_options.WindowWidth, _options.WindowHeight);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice);
        SdlButtonWatch.TryInstall();
        _audio = MonoGameAudioBackend.CreateOrSilent();
        AudioOutput.Backend = _audio;
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, {GraphicsAdapter.DefaultAdapter.Description}, {(_options.Fast ? "fast fixed steps" : "real time")}"));
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
            Screen.SetSize(b.Width, b.Height);
        }
        finally { _resizing = false; }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Editing keys arrive as keys; only printable characters are typed text.
        if (char.IsControl(e.Character)) return;
        _engine.Input.AddText(e.Character.ToString());
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_options.Fast) WaitForTick();
        if (IsActive || _options.Fast) PollInput();
        else _keysTapped.Clear();
        BeforeFrame?.Invoke(this);
        float dt = _options.Fast ? FastStep : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _layoutStart = 0;
        _engine.Frame(dt);
        _frameEnd = Stopwatch.GetTimestamp();
        _allocFrame = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_layoutStart == 0) _layoutStart = _frameEnd;
        (_audio as MonoGameAudioBackend)?.Collect();
        AfterFrame?.Invoke(this);
        base.Update(gameTime);
    }

    private void WaitForTick()
    {
        if (_lastTick != 0)
        {
            double remaining = RealTimeMinTickSeconds - Stopwatch.GetElapsedTime(_lastTick).TotalSeconds;
            if (remaining > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
        _lastTick = Stopwatch.GetTimestamp();
    }

    private void PollInput()
    {
        var input = _engine.Input;
        if (UseRealPointer) PollPointer(input);
        else while (SdlButtonWatch.TryTake(out _)) { }

        var keyboard = Keyboard.GetState();
        var map = KeyMap.All;
        for (int i = 0; i < map.Length; i++)
        {
            bool isDown = keyboard.IsKeyDown(map[i].window);
            if (!isDown && !_keyWasDown[i] && _keysTapped.Contains(map[i].window))
            {
                // Down and up again since the last frame: both edges arrive in this one.
                KeyPressed(input, map[i].engine);
                input.KeyUp(map[i].engine);
                continue;
            }
            if (isDown == _keyWasDown[i]) continue;
            _keyWasDown[i] = isDown;
            if (!isDown) { input.KeyUp(map[i].engine); continue; }
            KeyPressed(input, map[i].engine);
        }
        _keysTapped.Clear();
    }

    private void KeyPressed(InputState input, Key key)
    {
        input.KeyDown(key);
        if (key == Key.F12) RequestScreenshot(DefaultScreenshotPath());
        else if (key == Key.F3) Debug.Log(_stats.Summary());
    }

    private void PollPointer(InputState input)
    {
        var mouse = Mouse.GetState(Window);
        if (SdlButtonWatch.IsInstalled)
        {
            // One button edge per frame, at the place it happened, so a quick click still is a press then a release.
            if (SdlButtonWatch.TryTake(out var edge))
            {
                var at = new XnaVector2(edge.x, edge.y);
                if (edge.down)
                {
                    if (Inside(edge.x, edge.y)) { input.PointerDown(at); _mouseWasDown = true; }
                }
                else if (_mouseWasDown) { input.PointerUp(at); _mouseWasDown = false; }
                else input.MovePointer(at);
            }
            else input.MovePointer(new XnaVector2(mouse.X, mouse.Y));
        }
        else
        {
            var p = new XnaVector2(mouse.X, mouse.Y);
            bool down = mouse.LeftButton == ButtonState.Pressed;
            if (down && !_mouseWasDown && Inside(mouse.X, mouse.Y)) { input.PointerDown(p); _mouseWasDown = true; }
            else if (!down && _mouseWasDown) { input.PointerUp(p); _mouseWasDown = false; }
            else input.MovePointer(p);
        }
        if (mouse.ScrollWheelValue != _lastWheel)
        {
            input.Scroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
            _lastWheel = mouse.ScrollWheelValue;
        }
    }

    private static bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Screen.width && y < Screen.height;

    private string DefaultScreenshotPath() =>
        Path.Combine(_engine.Options.DataDir, "screenshots",
            string.Create(CultureInfo.InvariantCulture, $"glimmerday-{DateTime.Now:yyyyMMdd-HHmmss}-{_presented}.png"));

    private void RenderList()
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        var list = _drawList();
        _renderer!.Render(list, ContentPixels(list.WindowWidth, list.WindowHeight));
    }

    protected override void Draw(GameTime gameTime)
    {
        long allocSubmitStart = GC.GetAllocatedBytesForCurrentThread();
        long submitStart = Stopwatch.GetTimestamp();
        RenderList();
        long submitEnd = Stopwatch.GetTimestamp();
        // Only our own code between the marks: the window library's event pump and swap are outside them.
        long allocated = _allocFrame + (GC.GetAllocatedBytesForCurrentThread() - allocSubmitStart);
        _stats.Record(Ms(_layoutStart - _frameStart), Ms(_frameEnd - _layoutStart), Ms(submitEnd - submitStart),
                      allocated, _allocFrame, _renderer!.DrawCalls, _wall.Elapsed.TotalSeconds);

        _presented++;
        if (_options.Frames > 0 && _presented >= _options.Frames) EndRun(0);
        if (_exitAfterDraw != null && _options.Screenshot != null) _pendingShots.Enqueue(_options.Screenshot);
        while (_pendingShots.Count > 0) WriteScreenshot(_pendingShots.Dequeue());
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_firstPresentedLogged)
        {
            _firstPresentedLogged = true;
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"first frame presented {ms:0} ms after process start"));
        }
        if (_exitAfterDraw is int code)
        {
            ExitCode = RunEnding?.Invoke(code) ?? code;
            Debug.Log(_stats.Summary());
            Exit();
        }
    }

    /// <summary>The game's area of the window (the rest is bars), top-left origin.</summary>
    private static PixelRect ContentPixels(int w, int h)
    {
        var r = CanvasViewport.Content(w, h);
        int x = (int)MathF.Round(r.x), width = (int)MathF.Round(r.width), height = (int)MathF.Round(r.height);
        int y = h - (int)MathF.Round(r.y) - height;
        return new PixelRect(x, y, width, height);
    }

    private void WriteScreenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_shotBuffer.Length != w * h * 4) _shotBuffer = new byte[w * h * 4];
        try
        {
            GraphicsDevice.GetBackBufferData(_shotBuffer);
        }
        catch (Exception e)
        {
            Debug.LogError($"Screenshot {path}: the frame could not be read back: {e.Message}");
            return;
        }
        PngWriter.TryWrite(path, _shotBuffer, w, h);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_exitAfterDraw == null)
        {
            // Closed from outside (the window's close button): the last frame's list is drawn once more, unshown,
            // so --screenshot still gets its picture.
            if (_options.Screenshot != null && _renderer != null && _presented > 0)
            {
                try { RenderList(); WriteScreenshot(_options.Screenshot); }
                catch (Exception e) { Debug.LogError($"Screenshot {_options.Screenshot} at close failed: {e.Message}"); }
            }
            ExitCode = RunEnding?.Invoke(ExitCode) ?? ExitCode;
            Debug.Log(_stats.Summary());
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _renderer = null;
        if (ReferenceEquals(AudioOutput.Backend, _audio)) AudioOutput.Backend = new SilentAudioBackend(reason: null);
        _audio?.Dispose();
        base.UnloadContent();
    }
}
