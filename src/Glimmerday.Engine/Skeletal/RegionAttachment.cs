using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Skeletal;

/// <summary>A picture on a rectangle centred on (X, Y) in its bone's space.</summary>
public sealed class RegionAttachment : Attachment
{
    public RegionAttachment(string name) : base(name)
    {
        Path = name;
    }

    /// <summary>The picture name the figure's loader looks up.</summary>
    public string Path { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.white;

    /// <summary>The picture shown; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    public override Attachment Copy() => CopyAs(Name);

    private RegionAttachment CopyAs(string name) => new(name)
    {
        Path = Path, X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY,
        Width = Width, Height = Height, Color = Color, Sprite = Sprite,
    };

    /// <summary>
    /// A copy that shows another picture at the picture's own size. The picture's pivot lands where this
    /// attachment's centre is, so a picture cut with an off-centre pivot still lines up with the bone.
    /// </summary>
    public RegionAttachment GetRemappedClone(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var clone = CopyAs(Name);
        clone.Sprite = sprite;
        clone.Path = sprite.name;
        clone.Width = sprite.rect.width;
        clone.Height = sprite.rect.height;
        var shift = new Vector2((0.5f - sprite.pivot.X) * clone.Width * ScaleX, (0.5f - sprite.pivot.Y) * clone.Height * ScaleY);
        var rad = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        clone.X = X + shift.X * cos - shift.Y * sin;
        clone.Y = Y + shift.X * sin + shift.Y * cos;
        return clone;
    }

    /// <summary>
    /// The four corners in skeleton space (bottom-left, bottom-right, top-right, top-left of the picture).
    /// </summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var rad = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hw = Width * 0.5f * ScaleX, hh = Height * 0.5f * ScaleY;
        // Corner offsets in the bone's space: rotate the scaled half-extents, then move to (X, Y).
        float ax = hw * cos, ay = hw * sin;   // along the picture's x axis
        float bx = -hh * sin, by = hh * cos;  // along the picture's y axis
        corners[0] = bone.LocalToWorld(X - ax - bx, Y - ay - by);
        corners[1] = bone.LocalToWorld(X + ax - bx, Y + ay - by);
        corners[2] = bone.LocalToWorld(X + ax + bx, Y + ay + by);
        corners[3] = bone.LocalToWorld(X - ax + bx, Y - ay + by);
    }
}
