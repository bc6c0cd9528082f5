using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.Skeletal;

/// <summary>Turns a posed skeleton into quads: slots in draw order, each tinted by skeleton, slot and attachment colour.</summary>
internal static class SkeletonDrawer
{
    /// <param name="toWindow">Skeleton space (the owner's local space) to window pixels.</param>
    /// <param name="tint">The owner's colour, alpha already including any group fade.</param>
    public static int Draw(DrawList list, Skeleton skeleton, in Matrix3x2 toWindow, Color tint)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        var drawn = 0;
        var order = skeleton.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (slot.Attachment is not RegionAttachment region) continue;
            var sprite = region.Sprite;
            if (sprite == null) continue;
            var c = tint * skeleton.Color * slot.Color * region.Color;
            if (c.a <= 0f) continue;
            region.ComputeWorldVertices(slot.Bone, corners);
            var tex = sprite.texture;
            var r = sprite.rect;
            float u0 = r.x / tex.width, u1 = (r.x + r.width) / tex.width;
            // Sprite rectangles count rows from the bottom; texture coordinates from the top.
            float vTop = 1f - (r.y + r.height) / tex.height, vBottom = 1f - r.y / tex.height;
            list.AddQuad(tex,
                Vector2.Transform(corners[3], toWindow), Vector2.Transform(corners[2], toWindow),
                Vector2.Transform(corners[1], toWindow), Vector2.Transform(corners[0], toWindow),
                new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom), new Vector2(u0, vBottom),
                DrawList.Premultiply(c.r, c.g, c.b, c.a));
            drawn++;
        }
        return drawn;
    }
}
