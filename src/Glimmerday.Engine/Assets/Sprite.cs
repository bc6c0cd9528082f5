using System.Numerics;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// A region of a texture with a pivot (0..1 of the region, y up), a nine-slice border in pixels
/// (left, bottom, right, top) and the pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.border = border;
        this.name = name ?? texture.name;
        var size = bounds;
        float x0 = -this.pivot.X * size.X, y0 = -this.pivot.Y * size.Y;
        Quad = new WorldQuad(x0, y0, x0 + size.X, y0 + size.Y,
            rect.xMin / texture.width, rect.xMax / texture.width, 1f - rect.yMax / texture.height, 1f - rect.yMin / texture.height);
    }

    /// <summary>What a world sprite draws: its rectangle in world units around the pivot and its texture coordinates
    /// (v down from the top row). A sprite never changes, so this is worked out once.</summary>
    internal readonly record struct WorldQuad(float XMin, float YMin, float XMax, float YMax, float U0, float U1, float VTop, float VBottom);

    internal readonly WorldQuad Quad;

    /// <summary>A sprite over a whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
        => new(texture, new Rect(0, 0, texture.width, texture.height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);

    public string name { get; set; }
    public Texture2D texture { get; }

    /// <summary>The region in texture pixels, y up from the bottom row.</summary>
    public Rect rect { get; }

    /// <summary>The pivot as a fraction of the region.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    /// <summary>The region's size in pixels: what "set native size" gives a UI image.</summary>
    public Vector2 nativeSize => new(rect.width, rect.height);

    /// <summary>The size in world units.</summary>
    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
