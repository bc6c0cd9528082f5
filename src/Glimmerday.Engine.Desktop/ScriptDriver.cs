using System.Numerics;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Plays an automation script in the window: input is injected frame by frame in place of the real mouse and
/// keyboard, screenshots are taken of the next drawn frame, and the run ends with the script's exit code on
/// "quit" or on a failed step.
/// </summary>
public sealed class ScriptDriver : IAutomationHost
{
    private readonly DesktopGame _game;
    private readonly AutomationRunner _runner;
    private readonly Queue<Action<InputState>> _inputFrames = new();
    private bool _ended;

    private ScriptDriver(DesktopGame game, AutomationScript script)
    {
        _game = game;
        _runner = new AutomationRunner(script, this);
    }

    public AutomationRunner Runner => _runner;

    /// <summary>Reads the script and hooks it into the game's frames; false (with a log line) when the file cannot be read.</summary>
    public static bool Attach(DesktopGame game, string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"automation: cannot read the script {path}: {e.Message}");
            return false;
        }
        var driver = new ScriptDriver(game, AutomationScript.Parse(text));
        game.UseRealPointer = false;
        game.BeforeFrame += driver.BeforeFrame;
        game.AfterFrame += driver.AfterFrame;
        game.RunEnding += driver.OnRunEnding;
        Debug.Log($"automation: playing {path} ({(driver._runner.IsFinished ? "invalid" : "ready")})");
        return true;
    }

    private void BeforeFrame(DesktopGame game)
    {
        if (_inputFrames.Count > 0) _inputFrames.Dequeue()(game.Engine.Input);
    }

    private void AfterFrame(DesktopGame game)
    {
        if (_ended) return;
        if (!_runner.IsFinished) _runner.Step();
        if (_runner.Status == AutomationStatus.Failed || _runner.QuitRequested)
        {
            _ended = true;
            game.EndRun(_runner.ExitCode);
        }
    }

    /// <summary>A run cut short by a frame limit or a closed window has not passed.</summary>
    private int OnRunEnding(int exitCode)
    {
        if (_ended || _runner.Status == AutomationStatus.Passed) return exitCode;
        if (_runner.Status == AutomationStatus.Running)
            Debug.LogError("automation: the run ended before the script finished");
        return Math.Max(exitCode, 1);
    }

    public GameObject? FindPath(string path) => ObjectPath.Find(path);

    public void Click(Vector2 canvasPoint)
    {
        var p = HeadlessHost.CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => input.PointerDown(p));
        _inputFrames.Enqueue(input => input.PointerUp(p));
    }

    public void Scroll(Vector2 canvasPoint, float notches)
    {
        var p = HeadlessHost.CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => { input.MovePointer(p); input.Scroll(notches); });
    }

    public void MovePointer(Vector2 canvasPoint)
    {
        var p = HeadlessHost.CanvasToWindow(canvasPoint);
        _inputFrames.Enqueue(input => input.MovePointer(p));
    }

    public void KeyPress(Key key)
    {
        _inputFrames.Enqueue(input => input.KeyDown(key));
        _inputFrames.Enqueue(input => input.KeyUp(key));
    }

    public void TypeText(string text) => _inputFrames.Enqueue(input => input.AddText(text));

    public void ResizeWindow(int width, int height) => _game.ResizeWindow(width, height);

    public bool Screenshot(string file)
    {
        _game.RequestScreenshot(file);
        return true;
    }

    public bool InputPending => _inputFrames.Count > 0;
}
