using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The window: runs one engine frame per tick and draws the frame's list at the engine's draw step. Its parts:
/// pacing (<see cref="FramePacer"/>), input (<see cref="WindowInput"/>), statistics (<see cref="FrameStats"/>),
/// screenshots (<see cref="ScreenshotWriter"/>) and when the run ends (<see cref="ExitPolicy"/>).
/// </summary>
public sealed class DesktopGame : Game
{
    public const string Title = "Glimmerday";
    private const float FastStep = 1f / 60f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private readonly EngineContext _engine;
    private readonly FrameStats _stats = new();
    private readonly Func<DrawList> _drawList;
    private readonly FramePacer _pacer = new();
    private readonly ScreenshotWriter _shots = new();
    private readonly ExitPolicy _exit;
    private readonly FramePresenter _presenter;
    private WindowInput? _input;
    private DrawListRenderer? _renderer;
    private IAudioBackend? _audio;
    private bool _resizing;
    private long _frameStart, _layoutStart, _submitStart, _submitEnd, _allocStart;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private int _presented;
    private bool _firstPresentedLogged;

    /// <summary>What the process should return: 0, or the automation script's failure code.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Called once per tick before the engine frame (after real input was read), for injected input.</summary>
    public event Action<DesktopGame>? BeforeFrame;

    /// <summary>Called once per tick after the engine frame (which has drawn it), before it is presented.</summary>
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
        _exit = new ExitPolicy(options.Frames);
        _presenter = new FramePresenter(RenderList);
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
        // Marks taken around the engine's draw stage split its frame into update, layout and submission;
        // subscribing here, before any scene exists, puts these first in line.
        _engine.BeforeDraw += () => _layoutStart = Stopwatch.GetTimestamp();
        _engine.Draw += OnEngineDraw;
        Application.QuitHandler = () => EndRun(0);
    }

    public FrameStats Stats => _stats;
    public int PresentedFrames => _presented;

    /// <summary>Ends the run after the frame being drawn is presented (pending screenshots are written first).</summary>
    public void EndRun(int exitCode) => _exit.Request(exitCode);

    /// <summary>Writes a PNG of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _shots.Request(path);

    protected override void Initialize()
    {
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        _input = new WindowInput(Window);
        _input.KeyPressed += OnKeyPressed;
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

    private void OnKeyPressed(Key key)
    {
        if (key == Key.F12) RequestScreenshot(ScreenshotWriter.DefaultPath(_engine.Options.DataDir, _presented));
        else if (key == Key.F3) Debug.Log(_stats.Summary());
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_options.Fast) _pacer.WaitForTick();
        if (IsActive || _options.Fast) _input!.Poll(_engine.Input, UseRealPointer);
        else _input!.Skip();
        BeforeFrame?.Invoke(this);
        float dt = _options.Fast ? FastStep : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _layoutStart = _submitStart = _submitEnd = 0;
        _engine.Frame(dt);
        long frameEnd = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (_layoutStart == 0) _layoutStart = frameEnd;
        if (_submitStart == 0) _submitStart = _submitEnd = frameEnd;
        // Only our own code between the marks: the window library's event pump and swap are outside them.
        _stats.Record(Ms(_layoutStart - _frameStart), Ms(_submitStart - _layoutStart), Ms(_submitEnd - _submitStart),
                      allocated, allocated, _renderer?.DrawCalls ?? 0, _wall.Elapsed.TotalSeconds);
        (_audio as MonoGameAudioBackend)?.Collect();
        AfterFrame?.Invoke(this);
        base.Update(gameTime);
    }

    /// <summary>The engine's draw step: the list is complete, so it goes to the screen here, inside the engine's frame.</summary>
    private void OnEngineDraw()
    {
        _submitStart = Stopwatch.GetTimestamp();
        try { _presenter.Present(); }
        finally { _submitEnd = Stopwatch.GetTimestamp(); }
    }

    private void RenderList()
    {
        if (_renderer == null) return;
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        var list = _drawList();
        _renderer.Render(list, ContentPixels(list.WindowWidth, list.WindowHeight));
    }

    protected override void Draw(GameTime gameTime)
    {
        _presented++;
        _exit.FramePresented(_presented);
        if (_exit.Requested != null && _options.Screenshot != null) _shots.Request(_options.Screenshot);
        _shots.WritePending(GraphicsDevice);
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
        if (_exit.Requested is int code)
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

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_exit.Requested == null)
        {
            // Closed from outside (the window's close button): the last frame's list is drawn once more, unshown,
            // so --screenshot still gets its picture.
            if (_options.Screenshot != null && _renderer != null && _presented > 0)
            {
                try { RenderList(); _shots.Write(GraphicsDevice, _options.Screenshot); }
                catch (Exception e) { Debug.LogError($"Screenshot {_options.Screenshot} at close failed: {e.Message}"); }
            }
            ExitCode = RunEnding?.Invoke(ExitCode) ?? ExitCode;
            Debug.Log(_stats.Summary());
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _engine.Draw -= OnEngineDraw;
        _renderer?.Dispose();
        _renderer = null;
        if (ReferenceEquals(AudioOutput.Backend, _audio)) AudioOutput.Backend = new SilentAudioBackend(reason: null);
        _audio?.Dispose();
        base.UnloadContent();
    }
}
