using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;

using Debug = Glimmerday.Engine.Platform.Debug;

using Texture2D = Glimmerday.Engine.Assets.Texture2D;
namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The window: runs one engine frame per tick and draws the frame's list at the engine's draw step. Its parts:
/// pacing (<see cref="FramePacer"/>), input (<see cref="WindowInput"/>), statistics (<see cref="FrameStats"/>),
/// screenshots (<see cref="ScreenshotWriter"/>), when the run ends (<see cref="ExitPolicy"/>) and where the window
/// was (<see cref="WindowPlacement"/>). F11 switches full screen (the game fills the screen, whatever its shape),
/// F12 takes a screenshot, F3 logs the frame statistics.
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
    // --raw-twin: engine frames and raw replays of them in turns (RawTwinSchedule), measured alike.
    private RawTwin? _twin;
    private RawTwinSchedule? _twinSchedule;
    private readonly FrameStats _twinStats = new();
    private readonly FramePresenter _presenter;
    private WindowInput? _input;
    private DrawListRenderer? _renderer;
    private IAudioBackend? _audio;
    private bool _resizing;
    private WindowPlacement? _restore;
    // The window's place and size while windowed, kept across full screen so leaving it goes back there.
    private WindowPlacement _windowed;
    private long _frameStart, _layoutStart, _submitStart, _submitEnd, _allocStart;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private int _presented;
    private bool _firstPresentedLogged, _firstPictureLogged, _firstPictureDrawn;

    private static double SinceStartMs() => (Clock.System.GetLocalNow().LocalDateTime - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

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
        _restore = WindowPlacement.Load(engine.Options.DataDir);
        int width = options.WindowWidth, height = options.WindowHeight;
        if (_restore != null && !options.WindowSizeGiven) (width, height) = (_restore.Width, _restore.Height);
        _windowed = new WindowPlacement(0, 0, width, height, false);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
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
        // Services the first picture does not need start once it is on the screen.
        _engine.HoldUntilFirstPicture();
        Application.QuitHandler = () => EndRun(0);
        // The window library is up, so the screen is known, though the window is not open yet (opening it holds the
        // main thread a good tenth of a second): pictures loaded from here on keep only what this screen can show
        // (a 1440 × 3200 backdrop does not hold 18 MB on a laptop), and they decode on worker threads from the start,
        // so the first screen's pictures can be decoded while the window opens.
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        Texture2D.SetDisplaySize(display.Width, display.Height);
        Texture2D.DecodeAheadOfDrawing = true;
        // The key table is made from the key names (reflection, a few milliseconds): on a worker while the window opens.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => KeyMap.Prepare(), null);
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
        Screen.SetSize(_windowed.Width, _windowed.Height);
        base.Initialize();
        if (_restore != null)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var fit = (_restore with { Width = _windowed.Width, Height = _windowed.Height }).FitTo(mode.Width, mode.Height);
            Window.Position = new Point(fit.X, fit.Y);
            _windowed = fit with { FullScreen = false };
        }
        else _windowed = _windowed with { X = Window.Position.X, Y = Window.Position.Y };
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice);
        WindowSurface.SettleBeforeShowing(Window.Handle, () => GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black));
        if (_options.RawTwin)
        {
            _twin = new RawTwin(GraphicsDevice);
            _twinSchedule = new RawTwinSchedule(_options.Frames);
        }
        SdlButtonWatch.TryInstall();
        _audio = MonoGameAudioBackend.CreateOrSilent();
        AudioOutput.Backend = _audio;
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"window {pp.BackBufferWidth}x{pp.BackBufferHeight}, {GraphicsAdapter.DefaultAdapter.Description}, {(_options.Fast ? "fast fixed steps" : "real time")}"));
    }

    public bool IsFullScreen => _fullScreen;

    // Full screen is a borderless window over the whole screen: the window library's own full-screen switch leaves
    // the drawing surface at the windowed size on some X servers, so the picture filled one corner of the screen.
    private bool _fullScreen;

    /// <summary>
    /// Full screen is the desktop's own size without a mode switch; the canvases and the camera fill it on the next frame.
    /// Leaving it puts the window back where and as big as it was.
    /// </summary>
    public void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        _resizing = true;
        try
        {
            if (on)
            {
                _windowed = CurrentWindowed();
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                Window.IsBorderless = true;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.ApplyChanges();
                Window.Position = new Point(0, 0);
            }
            else
            {
                Window.IsBorderless = false;
                _graphics.PreferredBackBufferWidth = _windowed.Width;
                _graphics.PreferredBackBufferHeight = _windowed.Height;
                _graphics.ApplyChanges();
                Window.Position = new Point(_windowed.X, _windowed.Y);
            }
            _fullScreen = on;
        }
        catch (Exception e)
        {
            Debug.LogError($"window: switching full screen {(on ? "on" : "off")} failed: {e.Message}");
        }
        finally { _resizing = false; }
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"window: full screen {(_fullScreen ? "on" : "off")}, {pp.BackBufferWidth}x{pp.BackBufferHeight}"));
    }

    private WindowPlacement CurrentWindowed()
    {
        var b = Window.ClientBounds;
        return new WindowPlacement(Window.Position.X, Window.Position.Y, b.Width, b.Height, false);
    }

    /// <summary>Gives the window a new size, as the player dragging its edge would (leaving full screen first).</summary>
    public void ResizeWindow(int width, int height)
    {
        // A picture asked for this frame is of the frame already drawn: taken after the new size it would be the
        // cleared buffer, black.
        _shots.WritePending(GraphicsDevice);
        if (_fullScreen) SetFullScreen(false);
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        catch (Exception e)
        {
            Debug.LogError($"window: resizing to {width}x{height} failed: {e.Message}");
        }
        finally { _resizing = false; }
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"window: resized to {pp.BackBufferWidth}x{pp.BackBufferHeight}"));
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        // In full screen the back buffer is the screen's; a late size event from the windowed state must not shrink it.
        if (_fullScreen) return;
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

    /// <summary>The window's own keys, pressed by the player or by a script.</summary>
    private void WindowKeys(InputState input)
    {
        if (input.GetKeyDown(Key.F11)) SetFullScreen(!_fullScreen);
        if (input.GetKeyDown(Key.F12)) _shots.Request(ScreenshotWriter.DefaultPath(_engine.Options.DataDir, _presented), announce: true);
        if (input.GetKeyDown(Key.F3))
        {
            Debug.Log(_stats.Summary());
            Debug.Log(ProcessMemory.Summary());
        }
    }

    // Until something is drawn, the first engine frames (which build the first scene) are not presented: the
    // first frame the player sees is the game's first picture, not black.
    private const int MaxUnshownStartFrames = 8;

    protected override void Update(GameTime gameTime)
    {
        if (!_options.Fast) _pacer.WaitForTick();
        if (_twinSchedule is { InTwin: true }) { RunTwinFrame(_twinSchedule.TwinMeasured); base.Update(gameTime); return; }
        // The window library updates once before its loop and again before its first draw: when the first picture is
        // already drawn and waiting, it is shown as it is rather than after one more frame.
        if (_presented == 0 && _firstPictureDrawn) { base.Update(gameTime); return; }
        RunEngineFrame(gameTime);
        for (int extra = 0; _presented == 0 && !_drawList().HasPictures && extra < MaxUnshownStartFrames; extra++)
            RunEngineFrame(gameTime);
        _firstPictureDrawn = _presented == 0 && _drawList().HasPictures;
        base.Update(gameTime);
    }

    private void RunEngineFrame(GameTime gameTime)
    {
        if (IsActive || _options.Fast) _input!.Poll(_engine.Input, UseRealPointer);
        else _input!.Skip();
        if (_restore is { FullScreen: true } && _presented >= 2)
        {
            // The window library settles the first window size over the first frames, so full screen is put back after them.
            _restore = null;
            SetFullScreen(true);
        }
        BeforeFrame?.Invoke(this);
        WindowKeys(_engine.Input);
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
    }

    /// <summary>A raw frame in place of an engine frame, timed and counted the same way.</summary>
    private void RunTwinFrame(bool measured)
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        long calls = GraphicsDevice.Metrics.DrawCount;
        long start = Stopwatch.GetTimestamp();
        _twin!.Draw();
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (measured) _twinStats.Record(0, 0, Ms(end - start), allocated, 0, (int)(GraphicsDevice.Metrics.DrawCount - calls), _wall.Elapsed.TotalSeconds);
    }

    /// <summary>A twin block begins: the list of the engine frame just drawn is taken for the raw side to replay.</summary>
    private void StartTwinBlock()
    {
        var list = _drawList();
        bool first = _twin!.Count == 0;
        _twin.Capture(list, _renderer!, ContentPixels(list.WindowWidth, list.WindowHeight));
        if (first)
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"raw twin: {_twin.Count} sprites and scissors from {list.Count} draw commands, {_twin.Batches} batches"));
    }

    /// <summary>The twin's last frame (the replay of the engine's last), for a program outside the game to draw.</summary>
    private void WriteTwinFrame(string path)
    {
        try
        {
            _twin!.WriteFrame(path);
            Debug.Log("raw twin: frame written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"raw twin: cannot write the frame to {path}: {e.Message}");
        }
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
        if (_twinSchedule == null) _exit.FramePresented(_presented);
        else
        {
            switch (_twinSchedule.Presented())
            {
                case RawTwinSchedule.Next.StartTwin: StartTwinBlock(); break;
                case RawTwinSchedule.Next.End: EndRun(0); break;
            }
        }
        if (_exit.Requested != null && _options.Screenshot != null) _shots.Request(_options.Screenshot);
        _shots.WritePending(GraphicsDevice);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        if (!_firstPictureLogged && _drawList().HasPictures) SettleStartMemory();
        base.EndDraw();
        if (!_firstPresentedLogged)
        {
            _firstPresentedLogged = true;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"first frame presented {SinceStartMs():0} ms after process start"));
            _engine.FirstPicturePresented();
        }
        if (!_firstPictureLogged && _drawList().HasPictures)
        {
            _firstPictureLogged = true;
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"first picture presented {SinceStartMs():0} ms after process start (frame {_presented}), rss={ProcessMemory.ResidentMegabytes():0}MB"));
        }
        if (_exit.Requested is int code)
        {
            ExitCode = RunEnding?.Invoke(code) ?? code;
            Debug.Log(_stats.Summary());
            if (_twinSchedule != null) Debug.Log("raw twin " + _twinStats.Summary());
            if (_twin != null && _options.RawTwinDump != null) WriteTwinFrame(_options.RawTwinDump);
            Debug.Log(ProcessMemory.Summary());
            Exit();
        }
    }

    /// <summary>
    /// Building the first scene (documents parsed, pictures decoded and uploaded, sounds read) leaves the managed
    /// heap at twice what stays alive, and the collector keeps the space for later. One compacting collection
    /// that hands the free space back, done as the first picture goes to the screen (about 15 ms), so the game
    /// shows itself at the memory it keeps rather than a third above it.
    /// </summary>
    private static void SettleStartMemory()
    {
        double before = ProcessMemory.ResidentMegabytes();
        long t0 = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"start-up memory settled in {Ms(Stopwatch.GetTimestamp() - t0):0} ms: rss {before:0} -> {ProcessMemory.ResidentMegabytes():0}MB"));
    }

    /// <summary>The game's area of the window (all of it), top-left origin.</summary>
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
        var kept = _fullScreen ? _windowed with { FullScreen = true } : CurrentWindowed();
        kept.Save(_engine.Options.DataDir);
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
        _twin?.Dispose();
        _twin = null;
        if (ReferenceEquals(AudioOutput.Backend, _audio)) AudioOutput.Backend = new SilentAudioBackend(reason: null);
        _audio?.Dispose();
        base.UnloadContent();
    }
}
