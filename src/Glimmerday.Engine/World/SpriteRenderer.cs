using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.World;

/// <summary>A sprite in the world: sized by its pixels per unit, placed by its pivot, drawn by sorting order
/// (then creation order) under every camera.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private static int _created;

    // A copy is a new sprite: it sorts after those made before it and has its own place in the world's set.
    [NonSerialized] internal int CreationOrder = Interlocked.Increment(ref _created);
    [NonSerialized] internal int RegistryIndex = -1;
    [NonSerialized] private WorldSystem? _world;
    private int _sortingOrder;
    private Color _color = Color.white;
    // The colour as the draw list carries it, packed when the colour is set rather than for every frame (a copy
    // takes it along with the colour).
    private uint _packed = DrawList.Premultiply(1, 1, 1, 1);

    public Sprite? sprite { get; set; }
    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            _packed = DrawList.Premultiply(value.r, value.g, value.b, value.a);
        }
    }
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            _world?.SortingChanged();
        }
    }

    protected override void OnEnable()
    {
        _world = WorldSystem.Current;
        _world.AddSprite(this);
    }

    protected override void OnDisable()
    {
        _world?.RemoveSprite(this);
        _world = null;
    }

    /// <summary>The sprite's rectangle in world units around the object's origin (before rotation and scale).</summary>
    public Rect localBounds
    {
        get
        {
            if (sprite == null) return default;
            var size = sprite.bounds;
            return new Rect(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, size.X, size.Y);
        }
    }

    internal void Draw(DrawList list, in Matrix3x2 worldToWindow)
    {
        var s = sprite;
        if (s == null) return;
        uint col = _packed;
        if (col == 0) return;
        var m = transform.localToWorldMatrix * worldToWindow;
        ref readonly var q = ref s.Quad;
        float u0 = q.U0, u1 = q.U1, vTop = q.VTop, vBottom = q.VBottom;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        list.AddQuad(s.texture,
            Vector2.Transform(new Vector2(q.XMin, q.YMax), m), Vector2.Transform(new Vector2(q.XMax, q.YMax), m),
            Vector2.Transform(new Vector2(q.XMax, q.YMin), m), Vector2.Transform(new Vector2(q.XMin, q.YMin), m),
            new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom), new Vector2(u0, vBottom), col);
    }
}
