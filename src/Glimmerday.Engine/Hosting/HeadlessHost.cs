using System.Numerics;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Hosting;

/// <summary>
/// The engine without a window: fixed time steps, frames stepped by the caller, input injected in canvas
/// units. Game logic and automation scripts are tested here.
/// </summary>
public sealed class HeadlessHost : IDisposable, IAutomationHost
{
    private readonly Queue<Action<InputState>> _inputFrames = new();
    private readonly string? _ownedDataDir;
    private bool _disposed;

    /// <param name="dataDir">The persistent data folder; null makes a fresh temporary one, removed on dispose.</param>
    /// <param name="settings">Null reads assets/settings.json and settings.json of the data folder (not the environment).</param>
    /// <param name="clock">The date the game sees; null starts a <see cref="ManualClock"/> at the system's now, moving with the frames.</param>
    public HeadlessHost(string? dataDir = null, Settings? settings = null, float fixedStep = 1f / 60f, string? assetsDir = null,
        int width = 1440, int height = 2560, ManualClock? clock = null)
    {
        if (fixedStep <= 0f || !float.IsFinite(fixedStep)) throw new ArgumentOutOfRangeException(nameof(fixedStep));
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "glimmerday-headless-" + Guid.NewGuid().ToString("N"));
            _ownedDataDir = dataDir;
        }
        Directory.CreateDirectory(dataDir);
        var assets = assetsDir ?? EngineOptions.FindAssetsDir();
        FixedStep = fixedStep;
        Clock = clock ?? new ManualClock();
        Screen.SetSize(width, height);
        var options = new EngineOptions
        {
            DataDir = dataDir,
            AssetsDir = assets,
            Settings = settings ?? Settings.Load(assets, dataDir, null, _ => null),
            FixedStep = fixedStep,
            Clock = Clock,
        };
        Context = new EngineContext(options);
        Application.QuitHandler = () => QuitRequested = true;
    }

    public EngineContext Context { get; }

    /// <summary>The game's clock: set it, or advance it, to put the game at any moment.</summary>
    public ManualClock Clock { get; }

    public float FixedStep { get; }

    public string DataDir => Context.Options.DataDir;

    /// <summary>Set once the game has asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>What "screenshot FILE" does here; by default it only logs, as there is no picture.</summary>
    public Func<string, bool>? ScreenshotHandler { get; set; }

    public bool InputPending => _inputFrames.Count > 0;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) OneFrame();
    }

    /// <summary>Steps as many whole frames as cover <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame) or the time is up.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var limit = FramesFor(maxSeconds);
        for (var i = 0; i < limit; i++)
        {
            OneFrame();
            if (condition()) return true;
        }
        return condition();
    }

    private int FramesFor(float seconds) => Math.Max(0, (int)Math.Ceiling(seconds / FixedStep - 1e-4));

    private void OneFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inputFrames.Count > 0) _inputFrames.Dequeue()(Context.Input);
        Context.Frame(FixedStep);
    }

    /// <summary>A canvas point (units, y up, 1440 wide) as window pixels (origin top left, y down).</summary>
    public static Vector2 CanvasToWindow(Vector2 canvasPoint)
    {
        var content = CanvasViewport.Current;
        var ppu = CanvasViewport.PixelsPerUnit(content);
        var sx = content.x + canvasPoint.X * ppu;
        var sy = content.y + canvasPoint.Y * ppu;
        return new Vector2(sx, Screen.height - sy);
    }

    /// <summary>The pointer goes down at the point on the next frame.</summary>
    public void PointerDown(Vector2 canvasPoint)
    {
        var p = CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => input.PointerDown(p));
    }

    public void PointerMove(Vector2 canvasPoint)
    {
        var p = CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => input.MovePointer(p));
    }

    public void PointerUp(Vector2 canvasPoint)
    {
        var p = CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => input.PointerUp(p));
    }

    /// <summary>The pointer moves to the point and the wheel turns there by that many notches, on the next frame.</summary>
    public void Scroll(Vector2 canvasPoint, float notches)
    {
        var p = CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => { input.MovePointer(p); input.Scroll(notches); });
    }

    void IAutomationHost.MovePointer(Vector2 canvasPoint) => PointerMove(canvasPoint);

    /// <summary>Down on the next frame, up on the one after.</summary>
    public void Click(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        PointerUp(canvasPoint);
    }

    /// <summary>The key goes down on the next frame and up on the one after.</summary>
    public void KeyPress(Key key)
    {
        _inputFrames.Enqueue(input => input.KeyDown(key));
        _inputFrames.Enqueue(input => input.KeyUp(key));
    }

    public void TypeText(string text) => _inputFrames.Enqueue(input => input.AddText(text));

    public GameObject? FindPath(string path) => ObjectPath.Find(path);

    void IAutomationHost.ResizeWindow(int width, int height) => Screen.SetSize(width, height);

    public bool Screenshot(string file)
    {
        if (ScreenshotHandler != null) return ScreenshotHandler(file);
        Log.Current.Info($"headless host: no picture to write for screenshot {file}");
        return true;
    }

    /// <summary>
    /// Runs an automation script (a file path, or the script text itself) frame by frame until it ends, the
    /// game quits, or <paramref name="maxSeconds"/> of game time pass. Returns the exit code: 0 passed, 1 failed.
    /// </summary>
    public int RunScript(string pathOrText, float maxSeconds = 600f)
    {
        var text = File.Exists(pathOrText) ? File.ReadAllText(pathOrText) : pathOrText;
        var runner = new AutomationRunner(AutomationScript.Parse(text), this);
        LastScript = runner;
        runner.Step();
        var limit = FramesFor(maxSeconds);
        for (var i = 0; i < limit && !runner.IsFinished && !QuitRequested; i++)
        {
            OneFrame();
            runner.Step();
        }
        // A run cut short has not passed: the steps after it were never checked.
        if (!runner.IsFinished)
            runner.Abandon(QuitRequested ? "the game quit before the script finished" : $"the script did not finish within {maxSeconds:0.#} s");
        return runner.ExitCode;
    }

    /// <summary>The runner of the last <see cref="RunScript"/>, for its message.</summary>
    public AutomationRunner? LastScript { get; private set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Context.Dispose();
        if (_ownedDataDir != null)
        {
            try
            {
                Directory.Delete(_ownedDataDir, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
