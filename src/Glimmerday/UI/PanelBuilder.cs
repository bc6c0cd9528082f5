using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;

namespace Glimmerday.UI;

/// <summary>Small helpers the panel templates share: nodes, pictures, labels and buttons in canvas units.</summary>
public static class PanelBuilder
{
    public static readonly Color Ink = new(0.36f, 0.24f, 0.30f);
    /// <summary>Lettering on the pink title ribbons: white there washes out, a deep berry reads at any size.</summary>
    public static readonly Color Berry = new(0.55f, 0.14f, 0.30f);
    public static readonly Color Cream = new(1f, 0.97f, 0.92f);
    public static readonly Color Rose = new(0.96f, 0.55f, 0.62f);
    public static readonly Color Mint = new(0.45f, 0.80f, 0.66f);
    public static readonly Color Veil = new(0.12f, 0.08f, 0.14f, 0.55f);

    /// <summary>A panel's root: the panel component on an object named after its class, with its animation.</summary>
    public static GameObject Root<T>(PanelType layer, UIAnimationType animType = UIAnimationType.Scale) where T : UIPanel, new()
    {
        var root = new GameObject(typeof(T).Name, typeof(RectTransform));
        root.SetActive(false);
        var rect = root.rectTransform!;
        rect.sizeDelta = new Vector2(1440f, UIPanel.DesignHeight);
        var anim = root.AddComponent<UIAnimation>();
        anim.animType = animType;
        var panel = root.AddComponent<T>();
        panel.panelType = layer;
        return root;
    }

    public static GameObject Node(string name, GameObject parent, Vector2 position, Vector2 size) => UINode.Create(name, parent, position, size);

    /// <summary>A node stretched over its parent.</summary>
    public static GameObject Fill(string name, GameObject parent) => UINode.Stretched(name, parent);

    public static Image Picture(GameObject obj, string? spritePath, Color tint)
    {
        var image = obj.AddComponent<Image>();
        var sprite = spritePath != null ? UiSkin.Sprite(spritePath) : null;
        if (sprite != null)
        {
            image.sprite = sprite;
            image.type = sprite.border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            image.color = Color.white;
        }
        else
        {
            image.color = tint;
        }
        return image;
    }

    /// <summary>The "Hard level" words on their tag: white with a dark red rim, so they read on the bright plate.</summary>
    public static Text HardLevelLabel(GameObject tag, int fontSize)
    {
        var label = Label(tag, "text", "Hard level", fontSize, Color.white, "HardLevel");
        label.outlineWidth = 3f;
        label.outlineColor = new Color(0.55f, 0.12f, 0.06f, 0.9f);
        return label;
    }

    public static Text Label(GameObject parent, string name, string text, int fontSize, Color color, string? key = null)
    {
        var obj = Fill(name, parent);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        if (color == Color.white)
        {
            // White lettering on the skin's pale buttons needs a rim to stay readable.
            label.outlineWidth = Math.Max(1.5f, fontSize / 26f);
            label.outlineColor = new Color(0.45f, 0.28f, 0.36f, 0.8f);
        }
        if (key != null) obj.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A window's title: the pink ribbon and its berry lettering, neither of which takes a tap.</summary>
    public static Text TitleRibbon(GameObject parent, Vector2 position, Vector2 size, string text, int fontSize, string? key,
        string name = "title", string labelName = "titleText")
    {
        var ribbon = Node(name, parent, position, size);
        Picture(ribbon, UiSkin.TitleRibbon, Rose).raycastTarget = false;
        return Label(ribbon, labelName, text, fontSize, Berry, key);
    }

    /// <summary>A template button: the panel wires the named method of its own class when it is created.</summary>
    public static Button Bind(GameObject obj, string method)
    {
        var button = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        obj.AddComponent<ButtonBinding>().method = method;
        return button;
    }

    /// <summary>Makes <paramref name="obj"/> (a button) the one Enter and Space press while its panel is in front.</summary>
    public static GameObject Default(GameObject obj)
    {
        if (obj.GetComponent<DefaultButton>() == null) obj.AddComponent<DefaultButton>();
        return obj;
    }

    /// <summary>A button outside any template (scene content), wired straight away.</summary>
    public static Button Clickable(GameObject obj, Action onClick)
    {
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped list that scrolls up and down: the content hangs from the top edge,
    /// stacks its rows and grows to fit them. The caller tunes the returned layout's spacing and padding.
    /// </summary>
    public static VerticalLayoutGroup VerticalScroll(GameObject viewport, string contentName, out ScrollRect scroll)
    {
        viewport.AddComponent<RectMask2D>();
        var content = new GameObject(contentName, typeof(RectTransform));
        content.transform.SetParent(viewport.transform, false);
        var contentRect = content.rectTransform!;
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = new Vector2(1f, 1f);
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.sizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.viewport = viewport.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return layout;
    }

    /// <summary>A pop-up's window on the skin's card, over a veil that dims the game and swallows its taps.</summary>
    public static GameObject Window(GameObject root, Vector2 position, Vector2 size)
    {
        Backdrop(root, Veil);
        var window = Node("window", root, position, size);
        Picture(window, UiSkin.Window, Cream);
        return window;
    }

    /// <summary>A veil over the whole canvas, whatever the window's shape, that swallows taps meant for what lies beneath.</summary>
    public static Image Backdrop(GameObject root, Color color)
    {
        var veil = Fill("veil", root);
        return Picture(veil, null, color);
    }
}
