using System.Numerics;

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

        host.TypeText("12");
        host.Step(2);
        Assert.Equal("", field.text);                   // not focused yet
        host.Click(rt.GetCanvasCenter());
        host.Step(3);
        Assert.True(field.isFocused);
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
        Assert.Equal(new[] { "12345" }, edits);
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

        Assert.Equal(new Vector2(1440 - 40 - 150, 60 + 60), btnRt.GetCanvasCenter());
        Assert.Equal(0, host.RunScript("expect-text Canvas/label ready\nclick Canvas/playBtn\nexpect-text Canvas/label played", 5));
        Assert.Equal(1, host.RunScript("expect-text Canvas/label ready", 5));
    }
}
