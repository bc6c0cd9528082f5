/*
 * Turns script text into the commands that AutomationRunner plays, without touching the game.
 * Parse walks the lines, Tokenize splits each one into arguments, and ParseLine checks the verb
 * and its arguments and builds one AutomationCommand. A bad line adds an error and parsing goes
 * on, so one pass reports every bad line. Commands can then be partly filled, but the runner fails
 * at once on a script whose IsValid is false and runs nothing of it.
 */
using System.Globalization;
using System.Text;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Automation;

/// <summary>
/// A parsed automation script: one command a line, "#" starts a comment line, arguments may be quoted with
/// double quotes. Every line that cannot be understood gives an error naming its line number and the reason.
/// </summary>
public sealed class AutomationScript
{
    public const float DefaultWaitUntilSeconds = 10f;

    private AutomationScript(IReadOnlyList<AutomationCommand> commands, IReadOnlyList<string> errors)
    {
        Commands = commands;
        Errors = errors;
    }

    public IReadOnlyList<AutomationCommand> Commands { get; }

    public IReadOnlyList<string> Errors { get; }

    public bool IsValid => Errors.Count == 0;

    /// <summary>
    /// Null text counts as empty, which gives a valid script without commands; the runner then
    /// passes at its first step.
    /// </summary>
    public static AutomationScript Parse(string text)
    {
        var commands = new List<AutomationCommand>();
        var errors = new List<string>();
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A # starts a comment only at the start of the trimmed line; "click Menu # go" has
            // three arguments and is refused.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var number = i + 1;
            if (!Tokenize(line, out var tokens, out var tokenError))
            {
                errors.Add($"line {number}: {tokenError}");
                continue;
            }
            var error = ParseLine(tokens, number, line, out var command);
            if (error != null) errors.Add($"line {number}: {error}");
            else commands.Add(command!);
        }
        return new AutomationScript(commands, errors);
    }

    /// <summary>
    /// Returns the error text, or null with command set; Parse relies on this when it adds command
    /// without a null check. The list t holds at least the verb, because Parse skips blank lines
    /// and Tokenize fails when it finds no tokens.
    /// </summary>
    private static string? ParseLine(List<string> t, int line, string source, out AutomationCommand? command)
    {
        command = null;
        var verb = t[0].ToLowerInvariant();
        var args = t.Count - 1;
        switch (verb)
        {
            case "wait":
                if (args != 1) return "wait takes one argument, the seconds to wait";
                if (!TryNumber(t[1], out var secs) || secs < 0) return $"wait: '{t[1]}' is not a number of seconds";
                command = new(AutomationCommandKind.Wait, line, source) { Seconds = secs };
                return null;
            case "wait-until-active":
                if (args is < 1 or > 2) return "wait-until-active takes a path and an optional time-out in seconds";
                var timeout = DefaultWaitUntilSeconds;
                // With one argument the && skips TryNumber, so the default of 10 stays; with two,
                // the parsed value replaces it.
                if (args == 2 && (!TryNumber(t[2], out timeout) || timeout <= 0)) return $"wait-until-active: '{t[2]}' is not a positive number of seconds";
                command = new(AutomationCommandKind.WaitUntilActive, line, source) { Path = t[1], Seconds = timeout };
                return null;
            case "click":
                if (args != 1) return "click takes one argument, the path of an object";
                command = new(AutomationCommandKind.Click, line, source) { Path = t[1] };
                return null;
            case "tap":
                if (args != 2) return "tap takes two arguments, x and y in canvas units";
                if (!TryNumber(t[1], out var x) || !TryNumber(t[2], out var y)) return $"tap: '{t[1]} {t[2]}' are not two numbers";
                command = new(AutomationCommandKind.Tap, line, source) { X = x, Y = y };
                return null;
            case "window":
            {
                // The player drags the window's edge: a new size in window pixels, e.g. "window 1280x720".
                if (args != 1) return "window takes one argument, the new size as WIDTHxHEIGHT";
                // The separator is a lower-case x only: "1280X720" stays one part and is refused.
                // Each side must lie from 64 to 16384. A fraction passes, and the runner drops it
                // when it casts to int, so 800.5 becomes 800.
                var parts = t[1].Split('x');
                if (parts.Length != 2 || !TryNumber(parts[0], out var ww) || !TryNumber(parts[1], out var wh) || ww < 64 || wh < 64 || ww > 16384 || wh > 16384)
                    return $"window: '{t[1]}' is not a size like 1280x720";
                command = new(AutomationCommandKind.Window, line, source) { X = ww, Y = wh };
                return null;
            }
            case "key":
                if (args != 1) return "key takes one argument, a key name";
                if (!TryKey(t[1], out var key)) return $"key: '{t[1]}' is not a key name";
                command = new(AutomationCommandKind.Key, line, source) { Key = key };
                return null;
            case "type":
                if (args != 1) return "type takes one argument, the text to type (in double quotes if it holds spaces)";
                command = new(AutomationCommandKind.Type, line, source) { Text = t[1] };
                return null;
            case "screenshot":
                if (args != 1) return "screenshot takes one argument, the file to write";
                command = new(AutomationCommandKind.Screenshot, line, source) { File = t[1] };
                return null;
            case "expect-active":
                if (args != 1) return "expect-active takes one argument, the path of an object";
                command = new(AutomationCommandKind.ExpectActive, line, source) { Path = t[1] };
                return null;
            case "expect-text":
                if (args < 2) return "expect-text takes a path and the expected text";
                // Unquoted words are joined again with single spaces, so the arguments Title Game
                // Over expect "Game Over" at Title; runs of spaces survive only inside quotes. An
                // empty text must be written as "", since two arguments are required.
                command = new(AutomationCommandKind.ExpectText, line, source) { Path = t[1], Text = string.Join(' ', t.Skip(2)) };
                return null;
            case "scroll":
                if (args != 2) return "scroll takes a path and the wheel notches (negative scrolls down)";
                if (!TryNumber(t[2], out var notches)) return $"scroll: '{t[2]}' is not a number of notches";
                command = new(AutomationCommandKind.Scroll, line, source) { Path = t[1], Seconds = notches };
                return null;
            case "hover":
                if (args != 1) return "hover takes one argument, the path of an object";
                command = new(AutomationCommandKind.Hover, line, source) { Path = t[1] };
                return null;
            case "quit":
                if (args != 0) return "quit takes no arguments";
                command = new(AutomationCommandKind.Quit, line, source);
                return null;
            default:
                return $"unknown command '{t[0]}'";
        }
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same under any system language. TryParse can also
    /// give NaN or infinity, and NaN would slip past range checks such as secs &lt; 0, so only
    /// finite values pass.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryKey(string s, out Key key)
    {
        var lower = s.ToLowerInvariant();
        switch (lower)
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
        }
        // Enum.TryParse reads a bare digit as a member's numeric value, so "5" is looked up by the
        // name D5 instead.
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return Enum.TryParse("D" + s, out key);
        // Enum.TryParse also takes numbers, which could land on an unrelated key: "13" is refused
        // by the int test, and IsDefined drops values without a named member.
        return Enum.TryParse(s, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(s, out _);
    }

    /// <summary>Splits on spaces; "double quoted" arguments keep their spaces, and \" is a quote inside them.</summary>
    private static bool Tokenize(string line, out List<string> tokens, out string error)
    {
        tokens = new List<string>();
        error = "";
        var sb = new StringBuilder();
        var i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            sb.Clear();
            // Quotes count only at the start of an argument: a"b keeps its quote as text, while
            // "a"b gives two arguments, a and b.
            if (line[i] == '"')
            {
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    // Only \" is an escape; any other backslash is kept as it is. An argument
                    // ending in a backslash, like "shots\", therefore takes its closing quote as
                    // text and is reported as not closed.
                    if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    if (line[i] == '"') { closed = true; i++; break; }
                    sb.Append(line[i++]);
                }
                if (!closed)
                {
                    error = "a quoted argument is not closed";
                    return false;
                }
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) sb.Append(line[i++]);
            }
            tokens.Add(sb.ToString());
        }
        return tokens.Count > 0;
    }
}
