using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Rendering;

/// <summary>
/// What one frame draws, in order: the world through the camera first, then the canvases by sort order.
/// The engine clears and refills it at the draw stage; a renderer walks <see cref="Commands"/> from 0 to
/// <see cref="Count"/>. The backing array only grows, so a steady scene adds nothing to the heap.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private PixelRect[] _clipStack = new PixelRect[16];
    private int _clipDepth;

    public int Count { get; private set; }
    public DrawCommand[] Commands => _commands;

    /// <summary>Whether the frame draws anything but clips (a quad or a text).</summary>
    public bool HasPictures
    {
        get
        {
            for (int i = 0; i < Count; i++)
                if (_commands[i].Kind is DrawCommandKind.Quad or DrawCommandKind.Text) return true;
            return false;
        }
    }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>The scissor in force at the end of the list so far (the whole window when none is pushed).</summary>
    public PixelRect CurrentClip => _clipDepth == 0 ? new PixelRect(0, 0, WindowWidth, WindowHeight) : _clipStack[_clipDepth - 1];

    public void Clear(int windowWidth, int windowHeight)
    {
        // Drop texture and string references so a cleared list keeps nothing alive.
        Array.Clear(_commands, 0, Count);
        Count = 0;
        _clipDepth = 0;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        // Entries past Count are always blank (Clear blanks what was used, a resize adds blank ones), so a new
        // command starts from nothing without clearing it a second time.
        ref var c = ref _commands[Count++];
        c.Kind = kind;
        return ref c;
    }

    public void AddQuad(Texture2D? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, uint premultipliedColor)
    {
        if (premultipliedColor == 0) return;
        ref var c = ref Add(DrawCommandKind.Quad);
        c.Texture = texture;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Uv0 = uv0; c.Uv1 = uv1; c.Uv2 = uv2; c.Uv3 = uv3;
        c.Color = premultipliedColor;
    }

    public void AddText(string line, FontStack font, float pixelSize, Vector2 baselineOrigin, uint premultipliedColor,
                        uint outlineColor = 0, float outlineWidth = 0f)
    {
        if (line.Length == 0 || premultipliedColor == 0) return;
        ref var c = ref Add(DrawCommandKind.Text);
        c.Text = line;
        c.Font = font;
        c.PixelSize = pixelSize;
        c.Origin = baselineOrigin;
        c.Ascent = font.Ascent(pixelSize);
        c.Color = premultipliedColor;
        c.OutlineColor = outlineColor;
        c.OutlineWidth = outlineWidth;
    }

    /// <summary>Pushes a clip intersected with the current one; returns false (and pushes nothing) when the result is empty,
    /// so callers can skip drawing the clipped subtree.</summary>
    public bool PushClip(PixelRect rect)
    {
        var clip = CurrentClip.Intersect(rect);
        if (_clipDepth == _clipStack.Length) Array.Resize(ref _clipStack, _clipStack.Length * 2);
        _clipStack[_clipDepth++] = clip;
        ref var c = ref Add(DrawCommandKind.PushClip);
        c.Clip = clip;
        return !clip.IsEmpty;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        ref var c = ref Add(DrawCommandKind.PopClip);
        c.Clip = CurrentClip;
    }

    /// <summary>Packs a straight-alpha colour into the premultiplied form the list carries.</summary>
    public static uint Premultiply(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        uint R = (uint)MathF.Round(Math.Clamp(r, 0f, 1f) * a * 255f);
        uint G = (uint)MathF.Round(Math.Clamp(g, 0f, 1f) * a * 255f);
        uint B = (uint)MathF.Round(Math.Clamp(b, 0f, 1f) * a * 255f);
        uint A = (uint)MathF.Round(a * 255f);
        return R | (G << 8) | (B << 16) | (A << 24);
    }
}
