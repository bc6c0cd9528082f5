using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = System.Numerics.Vector2;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Desktop;

/// <summary>Reads the window's mouse, wheel and keyboard once a frame into the engine's input.</summary>
internal sealed class WindowInput
{
    private readonly GameWindow _window;
    private readonly bool[] _keyWasDown = new bool[KeyMap.All.Length];
    // Keys the window reported going down since the last poll: a tap whose press and release both fall between
    // two polls is still seen.
    private readonly HashSet<Keys> _keysTapped = new();
    private bool _mouseWasDown;
    private int _lastWheel;

    public WindowInput(GameWindow window)
    {
        _window = window;
        window.KeyDown += (_, e) => _keysTapped.Add(e.Key);
    }

    /// <summary>The window is not focused: nothing is read, and taps seen meanwhile are forgotten.</summary>
    public void Skip() => _keysTapped.Clear();

    public void Poll(InputState input, bool useRealPointer)
    {
        if (useRealPointer) PollPointer(input);
        else while (SdlButtonWatch.TryTake(out _)) { }

        var keyboard = Keyboard.GetState();
        var map = KeyMap.All;
        for (int i = 0; i < map.Length; i++)
        {
            bool isDown = keyboard.IsKeyDown(map[i].window);
            if (!isDown && !_keyWasDown[i] && _keysTapped.Contains(map[i].window))
            {
                // Down and up again since the last frame: both edges arrive in this one.
                Press(input, map[i].engine);
                input.KeyUp(map[i].engine);
                continue;
            }
            if (isDown == _keyWasDown[i]) continue;
            _keyWasDown[i] = isDown;
            if (!isDown) { input.KeyUp(map[i].engine); continue; }
            Press(input, map[i].engine);
        }
        _keysTapped.Clear();
    }

    private static void Press(InputState input, Key key) => input.KeyDown(key);

    private void PollPointer(InputState input)
    {
        var mouse = Mouse.GetState(_window);
        if (SdlButtonWatch.IsInstalled)
        {
            // One button edge per frame, at the place it happened, so a quick click still is a press then a release.
            if (SdlButtonWatch.TryTake(out var edge))
            {
                var at = new XnaVector2(edge.x, edge.y);
                if (edge.down)
                {
                    if (Inside(edge.x, edge.y)) { input.PointerDown(at); _mouseWasDown = true; }
                }
                else if (_mouseWasDown) { input.PointerUp(at); _mouseWasDown = false; }
                else input.MovePointer(at);
            }
            else input.MovePointer(new XnaVector2(mouse.X, mouse.Y));
        }
        else
        {
            var p = new XnaVector2(mouse.X, mouse.Y);
            bool down = mouse.LeftButton == ButtonState.Pressed;
            if (down && !_mouseWasDown && Inside(mouse.X, mouse.Y)) { input.PointerDown(p); _mouseWasDown = true; }
            else if (!down && _mouseWasDown) { input.PointerUp(p); _mouseWasDown = false; }
            else input.MovePointer(p);
        }
        if (mouse.ScrollWheelValue != _lastWheel)
        {
            // One notch of a wheel is 120; the engine counts notches.
            input.Scroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
            _lastWheel = mouse.ScrollWheelValue;
        }
    }

    private static bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Screen.width && y < Screen.height;
}
