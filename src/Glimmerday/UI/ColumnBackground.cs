using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.UI;

/// <summary>
/// A full-screen picture painted for a portrait screen, on a window of any shape. The picture covers the middle
/// column (the whole canvas on a portrait window, a 3:4 column on a wider one) without being stretched out of shape;
/// beyond the column its blurred companion (<c>Background/Side/</c> + the picture's name, drawn by the art forge)
/// covers the rest of the window, and a soft shade at each side of the column frames the sharp picture. Refitted
/// every frame, so a resized window, full screen or a new picture all take effect at once.
/// </summary>
public class ColumnBackground : Behaviour
{
    public const string SideFolder = "Background/Side/";
    public const string EdgePicture = SideFolder + "column_edge";
    /// <summary>A picture with no companion of its own (a downloaded one) is surrounded by the first room's.</summary>
    public const string FallbackSide = SideFolder + "BG2";
    /// <summary>How far the column's shade reaches into the sides, in canvas units.</summary>
    public const float EdgeWidth = 140f;

    public Image? picture;
    public Image? side;
    /// <summary>How much larger than just covering the picture is drawn (a backdrop whose edges should never show).</summary>
    public float overscan = 1f;
    public RectTransform? leftEdge, rightEdge;

    [NonSerialized] private Sprite? _sideFor, _sideSprite;

    /// <summary>Builds the frame (stretched over <paramref name="parent"/>) and gives back the picture, named as given.</summary>
    public static Image Create(GameObject parent, string pictureName, string? spritePath, Color tint)
    {
        var frame = UINode.Stretched(pictureName + "Frame", parent);
        var fit = frame.AddComponent<ColumnBackground>();
        var sideObj = UINode.Stretched("side", frame);
        fit.side = sideObj.AddComponent<Image>();
        fit.side.raycastTarget = false;
        sideObj.SetActive(false);
        fit.leftEdge = Edge(frame, "leftEdge", -1f);
        fit.rightEdge = Edge(frame, "rightEdge", 1f);
        var pictureObj = UINode.Create(pictureName, frame, Vector2.Zero, new Vector2(1440f, 3200f));
        var image = pictureObj.AddComponent<Image>();
        var sprite = spritePath != null ? Resources.Load<Sprite>(spritePath) : null;
        if (sprite != null) { image.sprite = sprite; image.color = Color.white; }
        else image.color = tint;
        image.raycastTarget = false;
        fit.picture = image;
        return image;
    }

    private static RectTransform Edge(GameObject frame, string name, float direction)
    {
        var obj = UINode.Create(name, frame, Vector2.Zero, new Vector2(EdgeWidth, 0f));
        var rect = obj.rectTransform!;
        rect.anchorMin = new Vector2(0.5f, 0f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        var image = obj.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(EdgePicture);
        image.raycastTarget = false;
        // The picture's shade runs dark to clear from left to right: the left edge is it turned round.
        if (direction < 0) obj.transform.localScale = new Vector3(-1f, 1f, 1f);
        obj.SetActive(false);
        return rect;
    }

    /// <summary>The width of the sharp column on a canvas of the given size.</summary>
    public static float ColumnWidth(Vector2 canvas) => Math.Min(canvas.X, canvas.Y * CanvasViewport.WidestAspect);

    /// <summary>The smallest size of the picture's shape that covers <paramref name="area"/>.</summary>
    public static Vector2 Envelope(Vector2 nativeSize, Vector2 area)
    {
        if (nativeSize.X <= 0 || nativeSize.Y <= 0) return area;
        float s = Math.Max(area.X / nativeSize.X, area.Y / nativeSize.Y);
        return nativeSize * s;
    }

    protected override void LateUpdate() => Fit();

    protected override void Start() => Fit();

    public void Fit()
    {
        if (transform is not RectTransform frame || picture == null) return;
        var size = frame.rect.size;
        if (size.X <= 0 || size.Y <= 0) return;
        var sprite = picture.sprite;
        var pictureRect = picture.rectTransform;
        float column = sprite != null ? ColumnWidth(size) : size.X;
        var target = sprite != null ? Envelope(sprite.nativeSize, new Vector2(column, size.Y)) * overscan : size;
        if (pictureRect.anchorMin != new Vector2(0.5f, 0.5f) || pictureRect.anchorMax != new Vector2(0.5f, 0.5f))
            pictureRect.anchorMin = pictureRect.anchorMax = new Vector2(0.5f, 0.5f);
        if (pictureRect.anchoredPosition != Vector2.Zero) pictureRect.anchoredPosition = Vector2.Zero;
        if (pictureRect.sizeDelta != target) pictureRect.sizeDelta = target;

        bool wide = sprite != null && size.X > column + 1f;
        var sideSprite = wide ? SideOf(sprite!) : null;
        if (side != null)
        {
            bool show = sideSprite != null;
            if (side.gameObject.activeSelf != show) side.gameObject.SetActive(show);
            if (show)
            {
                if (side.sprite != sideSprite) side.sprite = sideSprite;
                var r = side.rectTransform;
                var cover = Envelope(sideSprite!.nativeSize, size);
                if (r.anchorMin != new Vector2(0.5f, 0.5f) || r.anchorMax != new Vector2(0.5f, 0.5f)) r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
                if (r.sizeDelta != cover) r.sizeDelta = cover;
                if (r.anchoredPosition != Vector2.Zero) r.anchoredPosition = Vector2.Zero;
            }
        }
        PlaceEdge(leftEdge, wide, -(column + EdgeWidth) / 2f);
        PlaceEdge(rightEdge, wide, (column + EdgeWidth) / 2f);
    }

    private static void PlaceEdge(RectTransform? edge, bool show, float x)
    {
        if (edge == null) return;
        if (edge.gameObject.activeSelf != show) edge.gameObject.SetActive(show);
        var p = new Vector2(x, 0f);
        if (show && edge.anchoredPosition != p) edge.anchoredPosition = p;
    }

    private Sprite? SideOf(Sprite sprite)
    {
        if (ReferenceEquals(_sideFor, sprite)) return _sideSprite;
        _sideFor = sprite;
        _sideSprite = Resources.Load<Sprite>(SideFolder + sprite.name) ?? Resources.Load<Sprite>(FallbackSide);
        return _sideSprite;
    }
}
