using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Skeletal;

/// <summary>What the world renderer and the UI graphic share: building the skeleton and its state, and advancing them.</summary>
internal sealed class SkeletonPlayer
{
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }

    public bool IsValid => Skeleton != null;

    /// <summary>
    /// Builds a skeleton and animation state from the asset. Without <paramref name="overwrite"/> an existing
    /// skeleton is kept; with it, listeners of the old state are dropped together with the old state.
    /// </summary>
    public void Initialize(SkeletonDataAsset? asset, string? initialSkinName, string? animationName, bool loop, bool overwrite, string owner)
    {
        if (IsValid && !overwrite) return;
        Skeleton = null;
        AnimationState = null;
        if (asset == null)
        {
            Debug.LogError($"{owner}: no skeleton data to show");
            return;
        }
        var data = asset.GetSkeletonData();
        if (data == null) return;
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(initialSkinName) && initialSkinName != "default") skeleton.SetSkin(initialSkinName);
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(data);
        if (!string.IsNullOrEmpty(animationName)) state.SetAnimation(0, animationName, loop);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        Skeleton = skeleton;
        AnimationState = state;
    }

    /// <summary>Plays time forward and poses the skeleton.</summary>
    public void Advance(float deltaTime, float timeScale)
    {
        var state = AnimationState;
        if (state == null) return;
        state.Update(deltaTime * timeScale);
        // A completion listener may have rebuilt the figure; pose whatever is current now.
        if (AnimationState == null || Skeleton == null) return;
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
