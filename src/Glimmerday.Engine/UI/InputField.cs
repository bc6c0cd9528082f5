using System.Numerics;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Typography;

namespace Glimmerday.Engine.UI;

/// <summary>
/// A one-line text entry. A press focuses it; while focused it takes the window's typed text at the caret,
/// left, right, home and end move the caret, backspace and delete remove the character before or after it,
/// enter or a press elsewhere ends the edit. Characters the content type does not allow, and any beyond the
/// character limit, are dropped.
/// </summary>
public sealed class InputField : Behaviour, ISelectHandler, IPointerClickHandler, IUIDrawable, ITextSource
{
    private string _text = "";
    private int _caret;
    // Where the caret was last drawn, so a caret inside the text is measured once per change, not every frame.
    [NonSerialized] private string? _caretMeasuredLine;
    [NonSerialized] private int _caretMeasuredAt = -1;
    [NonSerialized] private float _caretMeasuredSize;
    [NonSerialized] private float _caretMeasuredX;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public bool interactable { get; set; } = true;
    public bool isFocused { get; private set; }
    /// <summary>Characters before the caret; a new text puts it at the end.</summary>
    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set => _caret = SnapToCharacter(Math.Clamp(value, 0, _text.Length));
    }
    public float caretWidth { get; set; } = 4f;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "", "");
            if (v == _text) { Refresh(); return; }
            _text = v;
            _caret = v.Length;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    public string GetText() => _text;

    protected override void Start() => Refresh();

    public void ActivateInputField() { if (interactable) EventSystem.current.SetSelectedGameObject(gameObject); }
    public void DeactivateInputField() { if (isFocused) EventSystem.current.SetSelectedGameObject(null); }

    public void OnPointerClick(PointerEventData e) { }

    public void OnSelect()
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(transform, false)) return;
        isFocused = true;
        _caret = _text.Length;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!isFocused) return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!isFocused) return;
        var typed = input.typedText;
        bool changed = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b') { changed |= Backspace(); continue; }
            if (c == '\r' || c == '\n') { EndEdit(changed); return; }
            if (char.IsControl(c)) continue;
            // A character outside the basic plane arrives as two halves; they go in together or not at all.
            int n = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            changed |= Insert(typed.Substring(i, n));
            i += n - 1;
        }
        if (input.GetKeyDown(Key.Backspace)) changed |= Backspace();
        if (input.GetKeyDown(Key.Delete)) changed |= DeleteForward();
        if (input.GetKeyDown(Key.Left)) caretPosition = caretPosition - 1;
        if (input.GetKeyDown(Key.Right)) caretPosition = StepRight(caretPosition);
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (input.GetKeyDown(Key.Enter)) { EndEdit(changed); return; }
        if (changed) { Refresh(); onValueChanged.Invoke(_text); }
    }

    private void EndEdit(bool changed)
    {
        if (changed) { Refresh(); onValueChanged.Invoke(_text); }
        DeactivateInputField();
    }

    private bool Insert(string typed)
    {
        int at = caretPosition;
        if (characterLimit > 0 && _text.Length + typed.Length > characterLimit) return false;
        var add = Filter(typed, _text[..at], _text[at..]);
        if (add.Length == 0) return false;
        _text = _text.Insert(at, add);
        _caret = at + add.Length;
        return true;
    }

    private bool Backspace()
    {
        int at = caretPosition;
        if (at == 0) return false;
        int cut = at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : 1;
        _text = _text.Remove(at - cut, cut);
        _caret = at - cut;
        return true;
    }

    private bool DeleteForward()
    {
        int at = caretPosition;
        if (at >= _text.Length) return false;
        _text = _text.Remove(at, StepRight(at) - at);
        return true;
    }

    private int StepRight(int at) =>
        at < _text.Length - 1 && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? at + 2 : Math.Min(at + 1, _text.Length);

    // The caret never sits between the two halves of one character.
    private int SnapToCharacter(int at) =>
        at > 0 && at < _text.Length && char.IsLowSurrogate(_text[at]) && char.IsHighSurrogate(_text[at - 1]) ? at - 1 : at;

    /// <summary>Keeps the characters of <paramref name="s"/> the content type allows when typed between
    /// <paramref name="before"/> and <paramref name="after"/>, within the character limit.</summary>
    private string Filter(string s, string before, string after = "")
    {
        var sb = new System.Text.StringBuilder(s.Length);
        bool hasDot = before.Contains('.') || after.Contains('.');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (characterLimit > 0 && before.Length + sb.Length + after.Length >= characterLimit) break;
            int pos = before.Length + sb.Length;
            // A sign only leads the number: nothing before it, and not in front of one already there.
            bool signOk = c == '-' && pos == 0 && !after.StartsWith('-');
            bool ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || signOk,
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || signOk || (c == '.' && !hasDot),
                ContentType.Pin => char.IsAsciiDigit(c),
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                ContentType.Name => char.IsLetter(s, i) || c == ' ' || c == '\'' || c == '-' || c == '·',
                ContentType.EmailAddress => !char.IsWhiteSpace(c) && !char.IsControl(c),
                _ => !char.IsControl(c),
            };
            if (ok && char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                if (characterLimit > 0 && before.Length + sb.Length + after.Length + 2 > characterLimit) break;
                sb.Append(c).Append(s[++i]);
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            if (ok && char.IsHighSurrogate(c)) continue;   // half a character
            if (ok) { sb.Append(c); if (c == '.') hasDot = true; }
        }
        return sb.ToString();
    }

    private void Refresh()
    {
        if (textComponent != null)
            textComponent.text = contentType == ContentType.Password
                ? new string('*', _text.Length) : _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !isFocused;
    }

    /// <summary>Draws the caret while focused, blinking twice a second.</summary>
    public void Draw(UIDrawContext ctx)
    {
        if (!isFocused || textComponent == null || (int)(Time.unscaledTime * 2f) % 2 == 1) return;
        var tc = textComponent;
        var r = tc.rectTransform.rect;
        var lines = tc.lines;
        float size = tc.renderedFontSize;
        float x, baseline;
        if (lines.Count == 0)
        {
            int col = (int)tc.alignment % 3;
            x = col switch { 0 => 0f, 1 => r.width / 2f, _ => r.width };
            baseline = tc.font.Ascent(size);
        }
        else if (caretPosition >= _text.Length) { var last = lines[^1]; x = last.X + last.Width; baseline = last.Baseline; }
        else
        {
            var first = lines[0];
            baseline = first.Baseline;
            x = first.X + CaretOffset(tc, first.Text, size);
        }
        float top = r.yMax - baseline + tc.font.Ascent(size), bottom = r.yMax - baseline + tc.font.Descent(size);
        var m = ctx.LocalToWindow(tc.transform);
        ctx.Quad(m, null, r.xMin + x, bottom, r.xMin + x + caretWidth, top, 0, 0, 1, 1, ctx.Premultiplied(caretColor));
    }

    /// <summary>Width of the shown text before the caret on the entry's line (a one-line entry shows one line).</summary>
    private float CaretOffset(Text tc, string line, float size)
    {
        int at = Math.Min(caretPosition, line.Length);
        if (!ReferenceEquals(line, _caretMeasuredLine) || at != _caretMeasuredAt || size != _caretMeasuredSize)
        {
            _caretMeasuredLine = line;
            _caretMeasuredAt = at;
            _caretMeasuredSize = size;
            _caretMeasuredX = TextLayout.MeasureLine(tc.font, size, line[..at]);
        }
        return _caretMeasuredX;
    }
}
