using System.Numerics;

namespace Glimmerday.Engine.Automation;

/// <summary>Something on screen that an automation script can click: its centre in canvas units (y up).</summary>
public interface IAutomationTarget
{
    Vector2 GetCanvasCenter();
}
