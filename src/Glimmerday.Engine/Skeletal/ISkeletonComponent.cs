namespace Glimmerday.Engine.Skeletal;

/// <summary>A component that shows a skeleton: the world renderer or the canvas graphic.</summary>
public interface ISkeletonComponent
{
    SkeletonDataAsset? skeletonDataAsset { get; set; }
    Skeleton? Skeleton { get; }
    AnimationState? AnimationState { get; }

    /// <summary>Builds the figure from <see cref="skeletonDataAsset"/>; with <paramref name="overwrite"/> it rebuilds an existing one.</summary>
    void Initialize(bool overwrite);
}
