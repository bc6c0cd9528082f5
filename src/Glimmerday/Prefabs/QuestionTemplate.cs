using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>
/// A question with two answers: a ribbon title, a line of text, a pink button that goes and a green one that stays.
/// The green one is named "noBtn", so Esc answers with it as on every other question; it is also the one Enter and
/// Space press, so a key never takes the player away by accident.
/// </summary>
public static class QuestionTemplate
{
    public readonly record struct Answer(string ButtonName, string Label, string LabelKey, string Method);

    public static GameObject Build<T>(Vector2 windowSize, string title, string titleKey, string text, string textKey, Answer go, Answer stay)
        where T : UIPanel, new()
    {
        var root = PanelBuilder.Root<T>(PanelType.PopUp);
        var window = PanelBuilder.Window(root, Vector2.Zero, windowSize);
        float top = windowSize.Y / 2f;
        PanelBuilder.TitleRibbon(window, new Vector2(0f, top - 20f), new Vector2(Math.Min(800f, windowSize.X - 300f), 180f), title, 66, titleKey);
        var body = PanelBuilder.Node("text", window, new Vector2(0f, 80f), new Vector2(windowSize.X - 180f, top - 120f));
        PanelBuilder.Label(body, "content", text, 56, PanelBuilder.Ink, textKey);
        AnswerButton(window, go, -1f, UiSkin.ButtonPink, PanelBuilder.Rose, PanelBuilder.Berry, top);
        AnswerButton(window, stay, 1f, UiSkin.ButtonGreen, PanelBuilder.Mint, PanelBuilder.Ink, top);
        return root;
    }

    private static void AnswerButton(GameObject window, Answer answer, float side, string skin, Color tint, Color ink, float top)
    {
        var button = PanelBuilder.Node(answer.ButtonName, window, new Vector2(side * 230f, 160f - top), new Vector2(400f, 150f));
        PanelBuilder.Picture(button, skin, tint);
        PanelBuilder.Bind(button, answer.Method);
        PanelBuilder.Label(button, "text", answer.Label, 58, ink, answer.LabelKey);
        if (side > 0f) PanelBuilder.Default(button);
    }
}
