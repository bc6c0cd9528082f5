using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.World;

/// <summary>
/// An orthographic camera: it shows 2 × orthographicSize world units vertically, centred on its position, over
/// the whole window (a wider window shows more at the sides); a window taller than 9:21 keeps the width a 9:21
/// one shows and shows more above and below instead. Screen points are window pixels from the bottom-left;
/// viewport points run 0..1 across the window.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public int depth { get; set; }
    /// <summary>Layers this camera draws (all by default).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera).</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            var All = WorldSystem.Current.Cameras;
            for (int i = 0; i < All.Count; i++)
            {
                var c = All[i];
                if (c == null || !c.isActiveAndEnabled) continue;
                // A tagged camera wins wherever it stands in the list; the first enabled one is
                // the fallback, and with none enabled the result is null.
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected override void OnEnable() => WorldSystem.Current.AddCamera(this);
    protected override void OnDisable() => WorldSystem.Current.RemoveCamera(this);

    /// <summary>
    /// A content area without height gives 1 instead of dividing by zero.
    /// </summary>
    public float aspect { get { var c = CanvasViewport.Current; return c.height > 0 ? c.width / c.height : 1f; } }

    /// <summary>World units the camera shows across and up the window at its current size.</summary>
    public System.Numerics.Vector2 ViewSize
    {
        get
        {
            var c = CanvasViewport.Current;
            var m = WorldToScreenMatrix(c);
            return m.M11 > 0 ? new System.Numerics.Vector2(c.width / m.M11, c.height / m.M11) : System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>World to screen for a given content area.</summary>
    internal Matrix3x2 WorldToScreenMatrix(Rect content)
    {
        float size = 2f * Math.Max(1e-5f, orthographicSize);
        float ppu = Math.Min(content.height / size, content.width / (size * CanvasViewport.TallestAspect));
        var p = transform.position;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(ppu)
             * Matrix3x2.CreateTranslation(content.x + content.width * 0.5f, content.y + content.height * 0.5f);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix(CanvasViewport.Current));
        // z becomes the offset from the camera's z; ScreenToWorldPoint adds it back, so a round
        // trip keeps the world z.
        return new Vector3(s.X, s.Y, world.Z - transform.position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix(CanvasViewport.Current), out var inv);
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(w.X, w.Y, transform.position.Z + screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = CanvasViewport.Current;
        var s = WorldToScreenPoint(world);
        return new Vector3((s.X - c.x) / c.width, (s.Y - c.y) / c.height, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = CanvasViewport.Current;
        return ScreenToWorldPoint(new Vector3(c.x + viewport.X * c.width, c.y + viewport.Y * c.height, viewport.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var c = CanvasViewport.Current;
        return new Vector3((screen.X - c.x) / c.width, (screen.Y - c.y) / c.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var c = CanvasViewport.Current;
        return new Vector3(c.x + viewport.X * c.width, c.y + viewport.Y * c.height, viewport.Z);
    }
}
