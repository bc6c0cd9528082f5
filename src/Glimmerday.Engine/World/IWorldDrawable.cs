using System.Numerics;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.World;

/// <summary>Something other than a sprite that draws in the world (a skeletal figure, particles); registered with
/// <see cref="WorldRenderer.Register"/> and drawn among the sprites by its sorting order.</summary>
public interface IWorldDrawable
{
    int sortingOrder { get; }
    bool isVisible { get; }
    void Draw(DrawList list, in Matrix3x2 worldToWindow);
}
