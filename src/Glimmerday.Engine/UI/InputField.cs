using System.Numerics;

namespace Glimmerday.Engine;

/// <summary>
/// A one-line text entry. A press focuses it; while focused it takes the window's typed text, backspace
/// deletes the character before the caret (always at the end), enter or a press elsewhere ends the edit.
/// Characters the content type does not allow, and any beyond the character limit, are dropped.
/// </summary>
public sealed class InputField : Behaviour, ISelectHandler, IPointerClickHandler, IUIDrawable, ITextSource
{
    private string _text = "";

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public bool interactable { get; set; } = true;
    public bool isFocused { get; private set; }
    public int caretPosition => _text.Length;
    public float caretWidth { get; set; } = 4f;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "", 0);
            if (v == _text) { Refresh(); return; }
            _text = v;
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
            if (c == '\r' || c == '\n') { DeactivateInputField(); return; }
            if (char.IsControl(c)) continue;
            var add = Filter(c.ToString(), _text.Length);
            if (add.Length > 0 && (characterLimit <= 0 || _text.Length < characterLimit)) { _text += add; changed = true; }
        }
        if (input.GetKeyDown(Key.Backspace)) changed |= Backspace();
        if (input.GetKeyDown(Key.Enter)) { if (changed) { Refresh(); onValueChanged.Invoke(_text); } DeactivateInputField(); return; }
        if (changed) { Refresh(); onValueChanged.Invoke(_text); }
    }

    private bool Backspace()
    {
        if (_text.Length == 0) return false;
        int cut = char.IsLowSurrogate(_text[^1]) && _text.Length >= 2 ? 2 : 1;
        _text = _text[..^cut];
        return true;
    }

    /// <summary>Keeps the allowed characters of <paramref name="s"/> as if typed after <paramref name="existing"/> characters, within the limit.</summary>
    private string Filter(string s, int existing)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (characterLimit > 0 && existing + sb.Length >= characterLimit) break;
            int pos = existing + sb.Length;
            bool ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0) || (c == '.' && !(_text + sb).Contains('.')),
                ContentType.Pin => char.IsAsciiDigit(c),
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-' || c == '·',
                ContentType.EmailAddress => !char.IsWhiteSpace(c) && !char.IsControl(c),
                _ => !char.IsControl(c),
            };
            if (ok) sb.Append(c);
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

    /// <summary>Draws the caret after the last character while focused, blinking twice a second.</summary>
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
        else { var last = lines[^1]; x = last.X + last.Width; baseline = last.Baseline; }
        float top = r.yMax - baseline + tc.font.Ascent(size), bottom = r.yMax - baseline + tc.font.Descent(size);
        var m = ctx.LocalToWindow(tc.transform);
        ctx.Quad(m, null, r.xMin + x, bottom, r.xMin + x + caretWidth, top, 0, 0, 1, 1, ctx.Premultiplied(caretColor));
    }
}
