using System.Numerics;

namespace Glimmerday.Engine;

/// <summary>The world pass: for each camera by depth, its sprites and world drawables by sorting order, clipped to the content area.</summary>
public static class WorldRenderer
{
    private static readonly List<(int order, int seq, SpriteRenderer? sprite, IWorldDrawable? other)> Items = new();
    private static readonly List<Camera> Cameras = new();

    public static void Register(IWorldDrawable d) { var all = UISystem.Current.WorldDrawables; if (!all.Contains(d)) all.Add(d); }
    public static void Unregister(IWorldDrawable d) => UISystem.Current.WorldDrawables.Remove(d);

    internal static void Draw(DrawList list, Rect content)
    {
        var ui = UISystem.Current;
        var Drawables = ui.WorldDrawables;
        Cameras.Clear();
        foreach (var c in ui.Cameras) if (c != null && c.isActiveAndEnabled) Cameras.Add(c);
        if (Cameras.Count == 0) return;
        for (int i = 1; i < Cameras.Count; i++)
        {
            var x = Cameras[i]; int j = i - 1;
            while (j >= 0 && Cameras[j].depth > x.depth) { Cameras[j + 1] = Cameras[j]; j--; }
            Cameras[j + 1] = x;
        }
        Items.Clear();
        foreach (var s in ui.Sprites)
            if (s != null && s.isActiveAndEnabled && s.sprite != null) Items.Add((s.sortingOrder, s.CreationOrder, s, null));
        for (int i = 0; i < Drawables.Count; i++)
            if (Drawables[i].isVisible) Items.Add((Drawables[i].sortingOrder, int.MaxValue - Drawables.Count + i, null, Drawables[i]));
        for (int i = 1; i < Items.Count; i++)
        {
            var x = Items[i]; int j = i - 1;
            while (j >= 0 && (Items[j].order > x.order || (Items[j].order == x.order && Items[j].seq > x.seq))) { Items[j + 1] = Items[j]; j--; }
            Items[j + 1] = x;
        }
        int h = list.WindowHeight;
        var clip = new PixelRect((int)MathF.Round(content.x), (int)MathF.Round(h - content.yMax), (int)MathF.Round(content.width), (int)MathF.Round(content.height));
        for (int ci = 0; ci < Cameras.Count; ci++)
        {
            var cam = Cameras[ci];
            var m = cam.WorldToScreenMatrix(content) * new Matrix3x2(1, 0, 0, -1, 0, h);
            list.PushClip(clip);
            for (int i = 0; i < Items.Count; i++)
            {
                var it = Items[i];
                int layer = it.sprite != null ? it.sprite.gameObject.layer : 0;
                if ((cam.cullingMask & (1 << layer)) == 0) continue;
                if (it.sprite != null) it.sprite.Draw(list, m);
                else it.other!.Draw(list, m);
            }
            list.PopClip();
        }
    }
}
