/*
 * Sets up an engine context with a canvas for tests, and offers helpers to build elements, advance
 * frames and send pointer input. The constructor sets the screen size before it creates the canvas
 * and runs one frame, so tests start with a scaled canvas. Pointer helpers take canvas points,
 * convert them through Window and step a frame after each event. Dispose must run, since the
 * screen size is static and outlives the context.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

/// <summary>An engine context with a window of a given size and one overlay canvas, stepped at 60 frames a second.</summary>
public sealed class UIFixture : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each fixture its own directory, so fixtures cannot meet in each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimmerday-ui-" + Guid.NewGuid().ToString("N"));
    public EngineContext Context { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => (RectTransform)Canvas.transform;

    public UIFixture(int width = 1440, int height = 2560)
    {
        Directory.CreateDirectory(_dir);
        Context = new EngineContext(EngineOptions.Create(_dir) with { FixedStep = 1f / 60 });
        Screen.SetSize(width, height);
        var go = new GameObject("Canvas", typeof(RectTransform));
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Context.Frame(1f / 60);
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = go.rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.sizeDelta = size; rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Anchors and pivot are centred, so the position is an offset from the parent's centre.
    /// </summary>
    public T Element<T>(string name, Transform parent, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var rt = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>A canvas point (origin bottom-left of the canvas) as the host's window pixels (origin top-left).</summary>
    public Vector2 Window(Vector2 canvasPoint)
    {
        var c = CanvasViewport.Current;
        // Pixels per canvas unit. In a 720 x 1600 window this is 720 / 1440 = 0.5, so canvas point
        // (720, 3000) becomes pixel (360, 1600 - 1500) = (360, 100).
        float ppu = c.width / Canvas.size.X;
        return new Vector2(c.x + canvasPoint.X * ppu, Screen.height - (c.y + canvasPoint.Y * ppu));
    }

    public void Down(Vector2 canvasPoint) { Context.Input.PointerDown(Window(canvasPoint)); Step(); }
    public void MoveTo(Vector2 canvasPoint) { Context.Input.MovePointer(Window(canvasPoint)); Step(); }
    public void Up(Vector2 canvasPoint) { Context.Input.PointerUp(Window(canvasPoint)); Step(); }
    /// <summary>
    /// Press and release fall in separate frames.
    /// </summary>
    public void Click(Vector2 canvasPoint) { Down(canvasPoint); Up(canvasPoint); }

    public void Dispose()
    {
        Context.Dispose();
        // Puts back the constructor's default size for whatever runs next.
        Screen.SetSize(1440, 2560);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
