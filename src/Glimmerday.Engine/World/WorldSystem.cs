using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.World;

/// <summary>
/// The world side of one engine context: its enabled cameras, sprites, colliders and other world drawables, and
/// the world pass of the frame's draw list. Sprites and colliders join and leave in constant time, so pooling by
/// toggling stays linear; the draw order is sorted again only when a sorting order or the set of drawables changed.
/// </summary>
public sealed class WorldSystem
{
    private static WorldSystem? _detached;

    internal readonly List<Camera> Cameras = new();
    internal readonly IndexedSet<SpriteRenderer> Sprites;
    internal readonly IndexedSet<Collider2D> Colliders = new(static c => ref c.RegistryIndex);
    internal readonly List<IWorldDrawable> Drawables = new();

    private readonly List<Camera> _drawCameras = new();
    private readonly List<DrawEntry> _order = new();
    private bool _membershipChanged = true;
    private bool _orderChanged;

    internal WorldSystem()
    {
        Sprites = new IndexedSet<SpriteRenderer>(static s => ref s.RegistryIndex);
    }

    /// <summary>The system of the running engine context (with none running, one kept for objects made outside any).</summary>
    public static WorldSystem Current => EngineContext.CurrentOrNull?.World ?? (_detached ??= new WorldSystem());

    /// <summary>Number of sprites drawn in the world now (enabled, on active objects).</summary>
    public int SpriteCount => Sprites.Count;

    internal void AddSprite(SpriteRenderer s) { if (Sprites.Add(s)) _membershipChanged = true; }
    internal void RemoveSprite(SpriteRenderer s) { if (Sprites.Remove(s)) _membershipChanged = true; }

    internal void AddDrawable(IWorldDrawable d) { if (!Drawables.Contains(d)) { Drawables.Add(d); _membershipChanged = true; } }
    internal void RemoveDrawable(IWorldDrawable d) { if (Drawables.Remove(d)) _membershipChanged = true; }

    internal void AddCamera(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void RemoveCamera(Camera c) => Cameras.Remove(c);

    /// <summary>A registered sprite's sorting order changed.</summary>
    internal void SortingChanged() => _orderChanged = true;

    private struct DrawEntry
    {
        public int Order;
        public int Seq;
        public SpriteRenderer? Sprite;
        public IWorldDrawable? Other;
    }

    private sealed class EntryOrder : IComparer<DrawEntry>
    {
        public static readonly EntryOrder Instance = new();
        // Sequence numbers are unique, so this order is total and the sort's result is the stable one.
        public int Compare(DrawEntry a, DrawEntry b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
    }

    /// <summary>Brings the draw order up to date: sprites by sorting order, then creation; other drawables after sprites of their order.</summary>
    private void RefreshOrder()
    {
        if (_membershipChanged)
        {
            _order.Clear();
            for (int i = 0; i < Sprites.Count; i++)
            {
                var s = Sprites[i];
                _order.Add(new DrawEntry { Order = s.sortingOrder, Seq = s.CreationOrder, Sprite = s });
            }
            for (int i = 0; i < Drawables.Count; i++)
                _order.Add(new DrawEntry { Order = Drawables[i].sortingOrder, Seq = int.MaxValue - Drawables.Count + i, Other = Drawables[i] });
            _membershipChanged = false;
            _orderChanged = true;
        }
        else if (_orderChanged || Drawables.Count > 0)
        {
            // Sprites say when their order changed; figures and particles only when asked. Reading an order is
            // cheap, sorting is not.
            bool sprites = _orderChanged;
            for (int i = 0; i < _order.Count; i++)
            {
                var e = _order[i];
                if (e.Sprite != null && !sprites) continue;
                int now = e.Sprite != null ? e.Sprite.sortingOrder : e.Other!.sortingOrder;
                if (now == e.Order) continue;
                e.Order = now;
                _order[i] = e;
                _orderChanged = true;
            }
        }
        if (!_orderChanged) return;
        _orderChanged = false;
        if (IsSorted()) return;
        _order.Sort(EntryOrder.Instance);
    }

    private bool IsSorted()
    {
        for (int i = 1; i < _order.Count; i++)
            if (EntryOrder.Instance.Compare(_order[i - 1], _order[i]) > 0) return false;
        return true;
    }

    /// <summary>The world pass: for each camera by depth, its sprites and world drawables by sorting order, clipped to the content area.</summary>
    internal void Draw(DrawList list, Rect content)
    {
        _drawCameras.Clear();
        foreach (var c in Cameras) if (c != null && c.isActiveAndEnabled) _drawCameras.Add(c);
        if (_drawCameras.Count == 0) return;
        // Insertion sort: stable (equal depths keep their enabling order) and the list is a handful long.
        for (int i = 1; i < _drawCameras.Count; i++)
        {
            var x = _drawCameras[i]; int j = i - 1;
            while (j >= 0 && _drawCameras[j].depth > x.depth) { _drawCameras[j + 1] = _drawCameras[j]; j--; }
            _drawCameras[j + 1] = x;
        }
        RefreshOrder();
        int h = list.WindowHeight;
        var clip = new PixelRect((int)MathF.Round(content.x), (int)MathF.Round(h - content.yMax), (int)MathF.Round(content.width), (int)MathF.Round(content.height));
        for (int ci = 0; ci < _drawCameras.Count; ci++)
        {
            var cam = _drawCameras[ci];
            var m = cam.WorldToScreenMatrix(content) * new Matrix3x2(1, 0, 0, -1, 0, h);
            int mask = cam.cullingMask;
            list.PushClip(clip);
            for (int i = 0; i < _order.Count; i++)
            {
                var e = _order[i];
                if (e.Sprite != null)
                {
                    var s = e.Sprite;
                    if (s.sprite == null || (mask & (1 << s.gameObject.layer)) == 0) continue;
                    s.Draw(list, m);
                }
                else if (e.Other!.isVisible)
                {
                    if ((mask & 1) == 0) continue;
                    e.Other.Draw(list, m);
                }
            }
            list.PopClip();
        }
    }
}

/// <summary>A set that keeps each member's slot in the member, so adding and removing take constant time (order is not kept).</summary>
internal sealed class IndexedSet<T> where T : class
{
    internal delegate ref int SlotOf(T item);

    private readonly List<T> _items = new();
    private readonly SlotOf _slot;

    public IndexedSet(SlotOf slot) => _slot = slot;

    public int Count => _items.Count;

    public T this[int i] => _items[i];

    public bool Contains(T item)
    {
        int i = _slot(item);
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }

    public bool Add(T item)
    {
        if (Contains(item)) return false;
        _slot(item) = _items.Count;
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        ref int slot = ref _slot(item);
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[slot] = moved;
        _slot(moved) = slot;
        _items.RemoveAt(last);
        slot = -1;
        return true;
    }
}
