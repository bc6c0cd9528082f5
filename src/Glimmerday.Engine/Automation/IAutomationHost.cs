using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Automation;

/// <summary>What a host gives the automation runner: finding objects and injecting input.</summary>
public interface IAutomationHost
{
    GameObject? FindPath(string path);

    /// <summary>A press and release at a canvas point, over the next frames.</summary>
    void Click(Vector2 canvasPoint);

    void KeyPress(Key key);

    /// <summary>The pointer moves to a canvas point and the wheel turns by that many notches there, on the next frame.</summary>
    void Scroll(Vector2 canvasPoint, float notches) => Debug.LogError("this host cannot turn the mouse wheel");

    /// <summary>The pointer moves to a canvas point (without pressing), on the next frame.</summary>
    void MovePointer(Vector2 canvasPoint) => Debug.LogError("this host cannot move the pointer");

    /// <summary>Text typed on the keyboard, as the window's text input delivers it, over the next frame.</summary>
    void TypeText(string text) => Debug.LogError("this host cannot type text");

    /// <summary>The window takes a new size (as when the player drags its edge), from the next frame on.</summary>
    void ResizeWindow(int width, int height) => Debug.LogError("this host cannot resize its window");

    /// <summary>Writes a picture of the current frame; false when that failed.</summary>
    bool Screenshot(string file);

    /// <summary>True while injected input has not been fully played into frames yet.</summary>
    bool InputPending { get; }
}
