using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The uploaded copy of an engine texture, kept in its RendererData with the version it was made from. Small
/// pictures share an atlas page; <see cref="UvOffset"/> and <see cref="UvScale"/> map the picture's own 0..1
/// coordinates onto the page.
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    public required XnaTexture Texture;
    /// <summary>Told when the engine releases the picture; a texture of its own is freed, a page slot stays.</summary>
    public Action<GpuTexture>? Released;
    public int Version;
    public float UvOffsetX, UvOffsetY;
    public float UvScaleX = 1f, UvScaleY = 1f;
    /// <summary>Where the picture sits on its page (without padding); zero size when it has a texture of its own.</summary>
    public int PageX, PageY;
    public bool InAtlas;
    /// <summary>The picture's own size on its page (without padding).</summary>
    public int Width, Height;
    /// <summary>Given back to its page or freed: nothing may be drawn from it any more.</summary>
    public bool Gone;

    public void Dispose() => Released?.Invoke(this);
}
