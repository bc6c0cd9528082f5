using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Glimmerday.Engine.Desktop;

/// <summary>The uploaded copy of an engine texture, kept in its RendererData with the version it was made from.</summary>
internal sealed class GpuTexture
{
    public required XnaTexture Texture;
    public int Version;
}
