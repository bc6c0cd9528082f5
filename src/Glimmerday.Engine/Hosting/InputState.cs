using System.Numerics;
using System.Text;

namespace Glimmerday.Engine.Hosting;

/// <summary>
/// Pointer and keyboard as of this frame, filled by the host before step 2. Pointer positions are window
/// pixels with the origin at the top left and y pointing down. Edges (pressed, released, typed text) last
/// one frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly StringBuilder _typed = new();

    public Vector2 pointerPosition { get; private set; }
    /// <summary>A host has placed the pointer at least once (hovering means nothing before that).</summary>
    public bool hasPointer { get; private set; }
    public bool pointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool pointerPressed { get; private set; }
    /// <summary>The pointer went up this frame (it may have gone down in the same frame).</summary>
    public bool pointerReleased { get; private set; }
    public float scrollDelta { get; private set; }
    public string typedText => _typed.ToString();

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
    public IReadOnlyCollection<Key> keysPressed => _pressed;

    public void MovePointer(Vector2 windowPixels)
    {
        pointerPosition = windowPixels;
        hasPointer = true;
    }

    public void PointerDown(Vector2 windowPixels)
    {
        pointerPosition = windowPixels;
        hasPointer = true;
        if (pointerHeld) return;
        pointerHeld = true;
        pointerPressed = true;
    }

    public void PointerUp(Vector2 windowPixels)
    {
        pointerPosition = windowPixels;
        hasPointer = true;
        if (!pointerHeld) return;
        pointerHeld = false;
        pointerReleased = true;
    }

    public void KeyDown(Key key)
    {
        if (_held.Add(key)) _pressed.Add(key);
    }

    public void KeyUp(Key key)
    {
        if (_held.Remove(key)) _released.Add(key);
    }

    public void AddText(string text) => _typed.Append(text);

    /// <summary>Wheel notches this frame: positive away from the player (shows what is above), negative towards.</summary>
    public void Scroll(float delta)
    {
        if (float.IsFinite(delta)) scrollDelta += delta;
    }

    /// <summary>Ends the frame's edges; called by the engine after the frame.</summary>
    internal void EndFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        scrollDelta = 0;
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
    }
}
