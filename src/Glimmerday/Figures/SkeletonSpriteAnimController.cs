using Glimmerday.Characters;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Figures;

/// <summary>A figure drawn as a scene object. Looping entries are ignored; a callback fires at most once.</summary>
public class SkeletonSpriteAnimController : SpineObjectController
{
    public SkeletonRenderer? mySkg;

    protected override ISkeletonComponent? Renderer => mySkg;

    protected override ISkeletonComponent AttachRenderer() => mySkg = GetComponent<SkeletonRenderer>() ?? gameObject.AddComponent<SkeletonRenderer>();

    public override void AnimComplete(TrackEntry entry)
    {
        if (entry.Loop) return;
        data.animName = entry.Animation.Name;
        var callback = animComplete;
        animComplete = null;
        callback?.Invoke(data);
    }
}
