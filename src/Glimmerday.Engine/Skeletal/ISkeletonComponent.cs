namespace Glimmerday.Engine;

/// <summary>A component that shows a skeleton: the world renderer or the canvas graphic.</summary>
public interface ISkeletonComponent
{
    Skeleton? Skeleton { get; }
    AnimationState? AnimationState { get; }
}
