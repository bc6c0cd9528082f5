using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>The one pointer's state as handlers see it; positions are screen points (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }
    /// <summary>The object the press ray-cast hit (a UI graphic's or a collider's object).</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The object under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (its click handler, else its down handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The object the pointer is over (the ray-cast hit that enter and exit events follow).</summary>
    public GameObject? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    /// <summary>The camera of the canvas that was hit (null for an overlay canvas).</summary>
    public Camera? pressEventCamera { get; internal set; }
    public Camera? enterEventCamera { get; internal set; }
    /// <summary>Set by a handler to stop the event from going further (unused by the engine's own handlers).</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}
