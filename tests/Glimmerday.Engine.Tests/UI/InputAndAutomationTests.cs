/*
 * Exercises text fields and automation scripts on a HeadlessHost: input is handed to the host,
 * frames are stepped to let it act, and the field, its label and its events are read. A field
 * takes typing only once a click has focused it, so most field tests start from FocusedField,
 * which builds one and clicks it. Keys does the same hand-over for several keys in a row. Points
 * given to the host's Click are canvas points, as GetCanvasCenter returns them.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class InputAndAutomationTests
{
    private static (Canvas canvas, RectTransform root) Canvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return (c, go.rectTransform!);
    }

    [Fact]
    public void InputFieldTakesTypedTextWithinItsLimitAndContentType()
    {
        using var host = new HeadlessHost(width: 720, height: 1280);
        var (_, root) = Canvas();
        var rt = UIFixture.Rect("field", root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(600, 100));
        rt.gameObject.AddComponent<Image>();
        var label = UIFixture.Rect("label", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 6;
        field.contentType = ContentType.IntegerNumber;
        var edits = new List<string>();
        field.onEndEdit.AddListener(edits.Add);
        host.Step();

        // Typing without focus must be lost, not held back: if kept, the text checked further down
        // would start with "1212".
        host.TypeText("12");
        host.Step(2);
        Assert.Equal("", field.text);                   // not focused yet
        host.Click(rt.GetCanvasCenter());
        host.Step(3);
        Assert.True(field.isFocused);
        // The a is no digit, the minus does not stand at the start, and the 7 would be a seventh
        // character, so "123456" is left.
        host.TypeText("1a2-34567");
        host.Step(2);
        Assert.Equal("123456", field.text);
        host.KeyPress(Key.Backspace);
        host.Step(3);
        Assert.Equal("12345", field.text);
        Assert.Equal("12345", label.text);
        host.Click(new Vector2(50, 50));                // a press elsewhere ends the edit
        host.Step(3);
        Assert.False(field.isFocused);
        // The end of the edit is reported once, with the final text and not the stages before it.
        Assert.Equal(new[] { "12345" }, edits);
    }

    /// <summary>
    /// Returns a field that already has focus. The caller owns the host and must dispose it. A
    /// limit of 0 leaves the length uncapped.
    /// </summary>
    private static (HeadlessHost host, InputField field, Text label) FocusedField(ContentType type, int limit = 0)
    {
        var host = new HeadlessHost(width: 720, height: 1280);
        var (_, root) = Canvas();
        var rt = UIFixture.Rect("field", root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 100));
        rt.gameObject.AddComponent<Image>();
        var label = UIFixture.Rect("label", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        // With the text starting at the left edge, the caret's x depends only on the characters
        // before it, which the caret drawing check relies on.
        label.alignment = TextAnchor.MiddleLeft;
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.contentType = type;
        field.characterLimit = limit;
        host.Step();
        host.Click(rt.GetCanvasCenter());
        host.Step(3);
        Assert.True(field.isFocused);
        return (host, field, label);
    }

    private static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (var k in keys) host.KeyPress(k);
        // The presses are queued together, so the frames are stepped afterwards: two a key and one
        // over, for example five for two keys.
        host.Step(2 * keys.Length + 1);
    }

    [Fact]
    public void TheCaretMovesAndTypingBackspaceAndDeleteWorkWhereItIs()
    {
        var (host, field, label) = FocusedField(ContentType.Standard, limit: 8);
        using var _ = host;
        host.TypeText("ace");
        host.Step(2);
        // Typing left the caret at 3, after the e; two steps left put it at 1, between a and c.
        Keys(host, Key.Left, Key.Left);
        Assert.Equal(1, field.caretPosition);
        host.TypeText("b");
        host.Step(2);
        Assert.Equal(("abce", 2), (field.text, field.caretPosition));
        Keys(host, Key.Delete);                          // removes the c after the caret
        Assert.Equal("abe", field.text);
        Keys(host, Key.Home, Key.Backspace);             // nothing before the caret
        Assert.Equal(("abe", 0), (field.text, field.caretPosition));
        host.TypeText("😀");                              // two halves, one character
        host.Step(2);
        // The emoji is two UTF-16 chars, so one step left must go from 2 to 0. Stopping at 1 would
        // let the backspace below cut it in half.
        Keys(host, Key.Left);
        Assert.Equal(0, field.caretPosition);
        Keys(host, Key.Right, Key.Backspace);
        Assert.Equal(("abe", 0), (field.text, field.caretPosition));
        Keys(host, Key.End);
        host.TypeText("123456");                         // the limit counts the whole text
        host.Step(2);
        // "abe" takes three of the eight places, so five digits fit and the 6 is dropped.
        Assert.Equal("abe12345", field.text);
        Assert.Equal("abe12345", label.text);

        // The caret is drawn inside the text when it is not at the end, left of where it is at the end.
        var c = field.caretColor;
        // The draw list holds premultiplied colours, so the caret's colour is converted the same
        // way to recognise its quad.
        uint caretColour = DrawList.Premultiply(c.r, c.g, c.b, c.a);
        // Finds the caret by colour and gives its x. If no frame shows it the answer is NaN, and
        // as a comparison with NaN is false, the final assert then fails.
        float CaretX()
        {
            for (int frame = 0; frame < 60; frame++)       // it blinks: wait for a frame that shows it
            {
                host.Step();
                var list = UISystem.Current.DrawList;
                for (int i = 0; i < list.Count; i++)
                    if (list.Commands[i].Kind == DrawCommandKind.Quad && list.Commands[i].Color == caretColour) return list.Commands[i].P0.X;
            }
            return float.NaN;
        }
        float atEnd = CaretX();
        field.caretPosition = 3;
        float inside = CaretX();
        Assert.True(inside < atEnd - 20, $"caret inside at {inside}, at the end {atEnd}");
    }

    /// <summary>
    /// The old text must not count when the new one is filtered: with the point of "2.5"
    /// remembered, "3.75" would lose its own. Within the new text the first point stays and a
    /// second is dropped, so "1.2.3" gives "1.23"; a minus stays only at the start. The caret ends
    /// after the last character.
    /// </summary>
    [Theory]
    [InlineData(ContentType.DecimalNumber, "2.5", "3.75", "3.75")]
    [InlineData(ContentType.DecimalNumber, "", "1.2.3", "1.23")]
    [InlineData(ContentType.IntegerNumber, "-4", "-12-3", "-123")]
    public void SettingTextJudgesTheNewTextAlone(ContentType type, string first, string second, string expected)
    {
        var (host, field, _) = FocusedField(type);
        using var _h = host;
        field.text = first;
        field.text = second;
        Assert.Equal(expected, field.text);
        Assert.Equal(expected.Length, field.caretPosition);
    }

    [Fact]
    public void TextTypedBeforeEnterInTheSameFrameIsReportedAsAChange()
    {
        var (host, field, _) = FocusedField(ContentType.Standard);
        using var _h = host;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        // The \r acts as Enter and ends the edit in the frame that took the letters. The change
        // must still be reported, once for the pair and not letter by letter.
        host.TypeText("hi\r");
        host.Step(2);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "hi" }, changes);
        Assert.Equal(new[] { "hi" }, ends);
    }

    [Fact]
    public void ScriptsClickElementsByPathAndReadTheirText()
    {
        using var host = new HeadlessHost(width: 720, height: 1600);
        var (_, root) = Canvas();
        var btnRt = UIFixture.Rect("playBtn", root, new(1, 0), new(1, 0), new(1, 0), new(-40, 60), new(300, 120));
        btnRt.gameObject.AddComponent<Image>();
        var button = btnRt.gameObject.AddComponent<Button>();
        var label = UIFixture.Rect("label", root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(600, 100)).gameObject.AddComponent<Text>();
        label.text = "ready";
        button.onClick.AddListener(() => label.text = "played");
        host.Step();

        // Anchor and pivot are both the lower right corner: the right edge is 40 in from 1440 and
        // the centre half of 300 further, at 1250; vertically, 60 up plus half of 120 gives 120.
        Assert.Equal(new Vector2(1440 - 40 - 150, 60 + 60), btnRt.GetCanvasCenter());
        Assert.Equal(0, host.RunScript("expect-text Canvas/label ready\nclick Canvas/playBtn\nexpect-text Canvas/label played", 5));
        // The label reads "played" since the click, so the same expectation now fails and the
        // script's result is 1.
        Assert.Equal(1, host.RunScript("expect-text Canvas/label ready", 5));
    }
}
