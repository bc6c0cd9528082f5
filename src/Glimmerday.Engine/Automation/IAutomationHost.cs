using System.Numerics;

namespace Glimmerday.Engine;

/// <summary>What a host gives the automation runner: finding objects and injecting input.</summary>
public interface IAutomationHost
{
    GameObject? FindPath(string path);

    /// <summary>A press and release at a canvas point, over the next frames.</summary>
    void Click(Vector2 canvasPoint);

    void KeyPress(Key key);

    /// <summary>Writes a picture of the current frame; false when that failed.</summary>
    bool Screenshot(string file);

    /// <summary>True while injected input has not been fully played into frames yet.</summary>
    bool InputPending { get; }
}
