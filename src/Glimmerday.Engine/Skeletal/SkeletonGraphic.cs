using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Skeletal;

/// <summary>
/// A skeletal figure drawn inside a canvas. The skeleton's origin is the element's pivot and one skeleton unit is
/// one canvas unit. It does not take pointer presses unless <see cref="Graphic.raycastTarget"/> is turned on.
/// </summary>
public sealed class SkeletonGraphic : Graphic, ISkeletonComponent
{
    // Each copy of the object builds its own skeleton in Awake rather than sharing the original's.
    [NonSerialized] private readonly SkeletonPlayer _player = new();

    public SkeletonGraphic()
    {
        raycastTarget = false;
    }

    public SkeletonDataAsset? skeletonDataAsset { get; set; }
    public string? initialSkinName { get; set; }

    /// <summary>Animation started on track 0 when the figure is built; none when empty.</summary>
    public string? animationName { get; set; }
    public bool loop { get; set; }

    /// <summary>Multiplies the game's frame time for this figure.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>When set, time does not advance on its own; call <see cref="Advance"/>.</summary>
    public bool freeze { get; set; }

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

    protected override void Update()
    {
        if (!freeze) _player.Advance(Time.deltaTime, timeScale);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var skeleton = _player.Skeleton;
        if (skeleton == null) return;
        skeleton.UpdateWorldTransform();
        var tint = color;
        tint.a *= ctx.Alpha;
        SkeletonDrawer.Draw(ctx.List, skeleton, ctx.LocalToWindow(transform), tint);
    }
}
