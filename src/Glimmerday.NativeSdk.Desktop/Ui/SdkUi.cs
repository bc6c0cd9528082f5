using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>Nodes, pictures, labels and buttons for the SDK's overlays, in canvas units, with the game's UI skin.</summary>
public static class SdkUi
{
    public static readonly Color Veil = new(0.07f, 0.05f, 0.10f, 0.90f);
    public static readonly Color Ink = new(0.36f, 0.24f, 0.30f);
    public static readonly Color Cream = new(1f, 0.97f, 0.92f);
    public static readonly Color Berry = new(0.55f, 0.14f, 0.30f);
    public static readonly Color Plate = new(0.12f, 0.09f, 0.14f, 0.78f);

    public static GameObject Node(string name, GameObject parent, Vector2 position, Vector2 size, Vector2? anchor = null)
        => UINode.Create(name, parent, position, size, anchor);

    public static GameObject Fill(string name, GameObject parent) => UINode.Stretched(name, parent);

    /// <summary>A picture of the skin, sliced when it has borders; a missing picture becomes a plain tinted shape.</summary>
    public static Image Picture(GameObject obj, string? spritePath, Color tint, bool raycast = false)
    {
        var image = obj.AddComponent<Image>();
        var sprite = spritePath != null ? Resources.Load<Sprite>(spritePath) : null;
        if (sprite != null)
        {
            image.sprite = sprite;
            image.type = sprite.border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            image.preserveAspect = sprite.border == Vector4.Zero;
            image.color = Color.white;
        }
        else
        {
            image.color = tint;
        }
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Fill(name, parent);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        if (color == Color.white)
        {
            label.outlineWidth = Math.Max(1.5f, fontSize / 26f);
            label.outlineColor = new Color(0.30f, 0.18f, 0.26f, 0.85f);
        }
        return label;
    }

    /// <summary>A skin button with a label (or none); the picture takes the press.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, string? text, Action onClick, Vector2? anchor = null)
    {
        var obj = Node(name, parent, position, size, anchor);
        var image = Picture(obj, sprite, new Color(0.55f, 0.80f, 0.60f), raycast: true);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        // Dark lettering, as on the game's own pale skin buttons.
        if (text != null) Label(obj, "label", text, (int)Math.Min(64f, size.Y * 0.36f), Ink);
        return button;
    }
}
