namespace Glimmerday.Engine.UI;

/// <summary>A component other than a Graphic that draws inside a canvas (a skeletal figure, a particle effect).
/// It is drawn after the object's graphic, before its children.</summary>
public interface IUIDrawable
{
    void Draw(UIDrawContext ctx);
}
