namespace Glimmerday.Engine.UI;

public enum RenderMode
{
    /// <summary>Canvas units map straight onto the window's content area.</summary>
    ScreenSpaceOverlay,
    /// <summary>The canvas fills the view of <see cref="Canvas.worldCamera"/>, so its elements sit in world units and follow the camera.</summary>
    ScreenSpaceCamera,
}
