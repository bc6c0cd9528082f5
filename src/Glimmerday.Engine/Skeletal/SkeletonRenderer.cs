using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.Skeletal;

/// <summary>
/// A skeletal figure drawn in the world, through the camera. The skeleton's origin is the object's position and one
/// skeleton unit is one world unit times the object's scale.
/// </summary>
public sealed class SkeletonRenderer : Behaviour, IWorldDrawable, ISkeletonComponent
{
    // Each copy of the object builds its own skeleton in Awake rather than sharing the original's.
    [NonSerialized] private readonly SkeletonPlayer _player = new();

    public SkeletonDataAsset? skeletonDataAsset { get; set; }
    public string? initialSkinName { get; set; }

    /// <summary>Animation started on track 0 when the figure is built; none when empty.</summary>
    public string? animationName { get; set; }
    public bool loop { get; set; }

    /// <summary>Multiplies the game's frame time for this figure.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>When set, time does not advance on its own; call <see cref="Advance"/>.</summary>
    public bool freeze { get; set; }

    /// <summary>Tints the whole figure.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>World objects with a higher order are drawn later (in front).</summary>
    public int sortingOrder { get; set; }

    public Skeleton? Skeleton => _player.Skeleton;
    public AnimationState? AnimationState => _player.AnimationState;
    public SkeletonData? SkeletonData => _player.Skeleton?.Data;
    public bool IsValid => _player.IsValid;

    /// <summary>Builds the figure from <see cref="skeletonDataAsset"/>; with <paramref name="overwrite"/> it rebuilds an existing one.</summary>
    public void Initialize(bool overwrite)
    {
        _player.Initialize(skeletonDataAsset, initialSkinName, animationName, loop, overwrite, $"figure '{gameObject.name}'");
    }

    /// <summary>Plays <paramref name="deltaTime"/> seconds (times <see cref="timeScale"/>) and poses the skeleton.</summary>
    public void Advance(float deltaTime) => _player.Advance(deltaTime, timeScale);

    /// <summary>Spawns objects named after the bones, under this figure, that follow them every frame; gives the root bone's object.</summary>
    public Transform? SpawnBoneHierarchy(bool followPosition = true, bool followRotation = true, bool followScale = true)
        => SkeletonBoneHierarchy.Spawn(this, followPosition, followRotation, followScale);

    protected override void Awake()
    {
        if (skeletonDataAsset != null) Initialize(false);
    }

    protected override void OnEnable() => WorldRenderer.Register(this);

    protected override void OnDisable() => WorldRenderer.Unregister(this);

    bool IWorldDrawable.isVisible => isActiveAndEnabled && _player.IsValid;

    void IWorldDrawable.Draw(DrawList list, in Matrix3x2 worldToWindow) => DrawWorld(list, worldToWindow);

    protected override void Update()
    {
        if (!freeze) _player.Advance(Time.deltaTime, timeScale);
    }

    /// <summary>Adds the figure's quads, given the mapping from world space to window pixels.</summary>
    internal int DrawWorld(DrawList list, in Matrix3x2 worldToWindow)
    {
        var skeleton = _player.Skeleton;
        if (skeleton == null) return 0;
        skeleton.UpdateWorldTransform();
        return SkeletonDrawer.Draw(list, skeleton, transform.localToWorldMatrix * worldToWindow, color);
    }
}
