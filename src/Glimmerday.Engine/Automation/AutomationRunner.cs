using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Automation;

/// <summary>
/// Plays an automation script against a host, one <see cref="Step"/> per frame (after the frame), so it
/// never blocks the frame loop. A failed step ends the run with exit code 1 and a message saying what was found.
/// </summary>
public sealed class AutomationRunner
{
    private readonly AutomationScript _script;
    private readonly IAutomationHost _host;
    /// <summary>
    /// Index of the current command; it moves only after Run returns true, so a failed or waiting
    /// command stays current.
    /// </summary>
    private int _index;
    /// <summary>
    /// Unscaled time at which the current command began; negative means it has not begun, which
    /// also keeps its log line to one per command.
    /// </summary>
    private double _commandStart = -1;
    /// <summary>
    /// Set once the current command has handed its input to the host, so that later steps wait for
    /// it instead of sending it again.
    /// </summary>
    private bool _inputSent;

    public AutomationRunner(AutomationScript script, IAutomationHost host)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        // An invalid script fails here, before any command runs; Step then returns Failed at once
        // and ExitCode is 1.
        if (!script.IsValid)
        {
            Status = AutomationStatus.Failed;
            Message = "the script has errors: " + string.Join("; ", script.Errors);
            Log.Current.Error($"automation: {Message}");
        }
    }

    public AutomationStatus Status { get; private set; } = AutomationStatus.Running;

    /// <summary>Why the run failed, or how it ended.</summary>
    public string Message { get; private set; } = "";

    /// <summary>True when the run ended with "quit" (the host should close), not by running out of lines.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode => Status == AutomationStatus.Failed ? 1 : 0;

    public bool IsFinished => Status != AutomationStatus.Running;

    /// <summary>Runs commands until one has to wait for a later frame or the script ends.</summary>
    public AutomationStatus Step()
    {
        while (Status == AutomationStatus.Running)
        {
            if (_index >= _script.Commands.Count)
            {
                Pass("script finished");
                break;
            }
            var cmd = _script.Commands[_index];
            if (_commandStart < 0)
            {
                _commandStart = Time.unscaledTime;
                // Typed text can be a name or a number a player would not want in a log: only its length is told.
                var told = cmd.Kind == AutomationCommandKind.Type ? $"type ({cmd.Text.Length} characters)" : cmd.Source;
                Log.Current.Info($"automation: line {cmd.Line}: {told}");
            }
            // False covers both waiting and a run that just ended; Status tells them apart.
            if (!Run(cmd)) break;
            _index++;
            // Both fields must be reset together with the index, or the next command would inherit
            // this one's start time and skip sending its own input.
            _commandStart = -1;
            _inputSent = false;
        }
        return Status;
    }

    /// <summary>Does the command's work; false while it must wait for later frames.</summary>
    private bool Run(AutomationCommand cmd)
    {
        var elapsed = Time.unscaledTime - _commandStart;
        switch (cmd.Kind)
        {
            case AutomationCommandKind.Wait:
                return elapsed + 1e-6 >= cmd.Seconds;
            case AutomationCommandKind.WaitUntilActive:
            {
                var go = _host.FindPath(cmd.Path);
                if (go is not null && go.activeInHierarchy) return true;
                if (elapsed + 1e-6 >= cmd.Seconds)
                    Fail(cmd, $"not active after {cmd.Seconds:0.##} s ({Describe(go)})");
                return false;
            }
            case AutomationCommandKind.Click:
            case AutomationCommandKind.Scroll:
            case AutomationCommandKind.Hover:
            {
                if (_inputSent) return !_host.InputPending;
                var verb = cmd.Kind switch { AutomationCommandKind.Click => "click", AutomationCommandKind.Scroll => "scroll", _ => "hover over" };
                var go = _host.FindPath(cmd.Path);
                if (go is null || !go.activeInHierarchy)
                {
                    Fail(cmd, $"cannot {verb}: {Describe(go)}");
                    return false;
                }
                var target = go.GetComponent<IAutomationTarget>();
                if (target is null)
                {
                    Fail(cmd, $"cannot {verb}: the object has no on-screen rectangle");
                    return false;
                }
                var at = target.GetCanvasCenter();
                var why = WhyNotReachable(go, at, cmd.Kind == AutomationCommandKind.Click);
                if (why != null)
                {
                    Fail(cmd, $"cannot {verb} {go.name}: {why}");
                    return false;
                }
                if (cmd.Kind == AutomationCommandKind.Click) _host.Click(at);
                else if (cmd.Kind == AutomationCommandKind.Scroll) _host.Scroll(at, cmd.Seconds);
                else _host.MovePointer(at);
                _inputSent = true;
                return false;
            }
            case AutomationCommandKind.Tap:
                if (_inputSent) return !_host.InputPending;
                _host.Click(new System.Numerics.Vector2(cmd.X, cmd.Y));
                _inputSent = true;
                return false;
            case AutomationCommandKind.Window:
                if (_inputSent) return true;
                _host.ResizeWindow((int)cmd.X, (int)cmd.Y);
                _inputSent = true;
                return false;
            case AutomationCommandKind.Key:
                if (_inputSent) return !_host.InputPending;
                _host.KeyPress(cmd.Key);
                _inputSent = true;
                return false;
            case AutomationCommandKind.Type:
                if (_inputSent) return !_host.InputPending;
                _host.TypeText(cmd.Text);
                _inputSent = true;
                return false;
            case AutomationCommandKind.Screenshot:
                if (_host.Screenshot(cmd.File)) return true;
                Fail(cmd, $"could not write the picture {cmd.File}");
                return false;
            case AutomationCommandKind.ExpectActive:
            {
                var go = _host.FindPath(cmd.Path);
                if (go is not null && go.activeInHierarchy) return true;
                Fail(cmd, $"expected an active object, {Describe(go)}");
                return false;
            }
            case AutomationCommandKind.ExpectText:
            {
                var go = _host.FindPath(cmd.Path);
                if (go is null)
                {
                    Fail(cmd, "expected a text, found no object at that path");
                    return false;
                }
                var source = go.GetComponent<ITextSource>();
                if (source is null)
                {
                    Fail(cmd, "expected a text, found an object that shows none");
                    return false;
                }
                var actual = source.GetText() ?? "";
                if (actual == cmd.Text) return true;
                Fail(cmd, $"expected text \"{cmd.Text}\", found \"{actual}\"");
                return false;
            }
            case AutomationCommandKind.Quit:
                QuitRequested = true;
                Pass("quit");
                return false;
            default:
                Fail(cmd, "unsupported command");
                return false;
        }
    }

    /// <summary>Ends a run that the host cannot go on with (time limit, the game quit) as a failure at the current step.</summary>
    public void Abandon(string reason)
    {
        // The first outcome stands: abandoning a finished run changes neither its status nor its
        // message.
        if (IsFinished) return;
        // With no command left there is no line to blame, so the run counts as passed.
        if (_index < _script.Commands.Count) Fail(_script.Commands[_index], reason);
        else Pass("script finished");
    }

    /// <summary>
    /// Why a player could not click the object now, or null when a click at its centre would reach it: the check a
    /// script's click makes, for a game that wants to know when a control first answers.
    /// </summary>
    public static string? WhyNotClickable(GameObject go)
    {
        if (!go.activeInHierarchy) return "it is not active";
        if (go.GetComponent<IAutomationTarget>() is not { } target) return "the object has no on-screen rectangle";
        return WhyNotReachable(go, target.GetCanvasCenter(), press: true);
    }

    /// <summary>
    /// Why a player could not do this to the object, or null when they could: its centre must lie inside the window,
    /// and a click there must be taken by the object itself (or something inside it, or the control it is part of),
    /// not by another object drawn over it.
    /// </summary>
    private static string? WhyNotReachable(GameObject go, System.Numerics.Vector2 canvasPoint, bool press)
    {
        var content = CanvasViewport.Current;
        float ppu = CanvasViewport.PixelsPerUnit(content);
        var screen = new System.Numerics.Vector2(content.x + canvasPoint.X * ppu, content.y + canvasPoint.Y * ppu);
        int w = Screen.width, h = Screen.height;
        if (!(screen.X >= 0 && screen.X < w && screen.Y >= 0 && screen.Y < h))
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"its centre ({screen.X:0}, {h - screen.Y:0}) is outside the {w}x{h} window");
        if (!press) return null;
        var hit = EventSystem.current.PressTarget(screen);
        if (hit is null) return "nothing there would take a press (the object is not a target for the pointer)";
        if (hit == go || hit.transform.IsChildOf(go.transform) || go.transform.IsChildOf(hit.transform)) return null;
        return $"it is covered by {PathOf(hit)}, which would take the press";
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (Transform? t = go.transform; t != null && names.Count < 4; t = t.parent) names.Add(t.gameObject.name);
        if (names.Count == 4) names[3] = "…";
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Callers pass null or an object that is not active in the hierarchy, so an object whose own
    /// flag is set must have an inactive ancestor.
    /// </summary>
    private static string Describe(GameObject? go) =>
        go is null ? "found no object at that path" : go.activeSelf ? "found it under an inactive parent" : "found it inactive";

    private void Pass(string how)
    {
        Status = AutomationStatus.Passed;
        Message = how;
        Log.Current.Info($"automation: passed ({how})");
    }

    private void Fail(AutomationCommand cmd, string what)
    {
        Status = AutomationStatus.Failed;
        // The source line of a type command is left out here too, since it would reveal the typed
        // text.
        Message = $"line {cmd.Line}: {(cmd.Kind == AutomationCommandKind.Type ? "type" : cmd.Source)}: {what}";
        Log.Current.Error($"automation failed at {Message}");
    }
}
