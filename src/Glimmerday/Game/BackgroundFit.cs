using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>
/// A home background (a world sprite painted 1440 × 3200 for a portrait phone) on any window. It is scaled by the
/// window's shape as the art was made for — (width / height) / (1440 / 3200) — but never wider than a 3:4 window
/// needs, so a landscape window keeps the room at the size a 3:4 one shows instead of blowing it up four times to a
/// bare wall; beyond that column its blurred companion covers the camera's whole view. Refitted whenever the
/// window changes shape.
/// </summary>
public class BackgroundFit : Behaviour
{
    public static readonly Vector2 ArtSize = new(1440f, 3200f);
    /// <summary>The side picture reaches this much past the camera's starting view, for the editor's camera moves.</summary>
    public const float SideMargin = 1.35f;

    public SpriteRenderer? side;
    /// <summary>The companion to show beside the picture; when null, the one named after the picture.</summary>
    public Sprite? sideSprite;

    [NonSerialized] private float _fittedAspect = -1f;
    [NonSerialized] private Sprite? _fittedSprite;

    /// <summary>The background's scale for a window of the given shape (width / height).</summary>
    public static float ScaleFor(float aspect)
    {
        float art = ArtSize.X / ArtSize.Y;
        return Math.Max(1f, Math.Min(aspect, Engine.UI.CanvasViewport.WidestAspect) / art);
    }

    public static BackgroundFit Add(GameObject background, int sideOrder)
    {
        var fit = background.AddComponent<BackgroundFit>();
        var sideObj = new GameObject("side");
        sideObj.transform.SetParent(background.transform, false);
        fit.side = sideObj.AddComponent<SpriteRenderer>();
        fit.side.sortingOrder = sideOrder;
        sideObj.SetActive(false);
        return fit;
    }

    protected override void LateUpdate()
    {
        var renderer = GetComponent<SpriteRenderer>();
        float aspect = Camera.main != null ? Camera.main.aspect : ArtSize.X / ArtSize.Y;
        if (aspect == _fittedAspect && ReferenceEquals(renderer?.sprite, _fittedSprite)) return;
        Fit();
    }

    public void Fit()
    {
        var renderer = GetComponent<SpriteRenderer>();
        float aspect = Camera.main != null ? Camera.main.aspect : ArtSize.X / ArtSize.Y;
        _fittedAspect = aspect;
        _fittedSprite = renderer?.sprite;
        float scale = ScaleFor(aspect);
        transform.localScale = new Vector3(scale, scale, 1f);
        if (side == null) return;

        // The camera's starting view (the editor zooms in from it, never out).
        float viewH = 2f * WorldView.OrthographicSize;
        float viewW = viewH * aspect;
        var picture = renderer?.sprite;
        float pictureW = picture != null ? picture.nativeSize.X / picture.pixelsPerUnit * scale : viewW;
        bool wide = picture != null && viewW > pictureW + 0.01f;
        var companion = wide ? sideSprite ?? Resources.Load<Sprite>(ColumnBackground.SideFolder + picture!.name) ?? Resources.Load<Sprite>(ColumnBackground.FallbackSide) : null;
        side.gameObject.SetActive(companion != null);
        if (companion == null) return;
        side.sprite = companion;
        var size = companion.nativeSize / companion.pixelsPerUnit;
        float cover = Math.Max(viewW / size.X, viewH / size.Y) * SideMargin;
        side.transform.localScale = new Vector3(cover / scale, cover / scale, 1f);
        side.transform.localPosition = new Vector3(0f, 0f, 1f);
    }
}
