using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.Characters;

/// <summary>
/// Where the dress-up editor's camera looks, for a window of any shape. The heroine is always seen whole, in the
/// room left free by the editor's controls: under the top row (back button and mode tabs), above the bottom edge, and
/// left of the right-hand column (lists, confirm and cancel). The outfit camera is the scene's own view of the room;
/// the face camera comes as close as she still fits. She stands in the middle of the window unless the column would
/// cover her, and the room picture is not slid so far that its edge shows.
/// </summary>
public static class EditorFraming
{
    /// <summary>The figure from her feet (the controller's position), in world units: her hair's widest, her shoes, the tips of her hair.</summary>
    public const float FigureHalfWidth = 4.8f, FigureBelowFeet = 0.8f, FigureAboveFeet = 24.6f;

    /// <summary>Canvas units the top row takes from the top edge, and the room kept free at the other edges.</summary>
    public const float TopRowDepth = 250f, EdgeRoom = 30f;

    /// <summary>The right-hand column of the editor (its lists and buttons): centre and half width in canvas units from the centre.</summary>
    public const float ColumnX = 545f, ColumnHalfWidth = 160f;

    /// <summary>The room the figure may take on a canvas: left, right, bottom, top, in canvas units from its centre.</summary>
    public static (float Left, float Right, float Bottom, float Top) FreeArea(Vector2 canvas) =>
        (-canvas.X / 2f + EdgeRoom, ColumnX - ColumnHalfWidth - EdgeRoom, -canvas.Y / 2f + EdgeRoom, canvas.Y / 2f - TopRowDepth);

    /// <summary>World units the camera shows up the window, per unit of orthographic size (more than 2 on a window taller than 9:21).</summary>
    public static float ViewHeightPerSize(Vector2 canvas) =>
        2f * Math.Max(1f, CanvasViewport.TallestAspect * canvas.Y / Math.Max(1f, canvas.X));

    /// <summary>
    /// The face camera: the position (z −10) and orthographic size that show the figure standing at
    /// <paramref name="feet"/> as large as the free area allows, never wider than the scene's view.
    /// <paramref name="roomHalfWidth"/> is half the room picture's width in world units (infinity when there is none).
    /// </summary>
    public static (Vector3 Position, float Size) Face(Vector2 canvas, Vector3 feet, float roomHalfWidth)
    {
        var (left, right, bottom, top) = FreeArea(canvas);
        float yb = feet.Y - FigureBelowFeet, yt = feet.Y + FigureAboveFeet;
        float perSize = ViewHeightPerSize(canvas);
        // Canvas units per world unit: as many as the height allows, and never fewer than the scene's own view gives.
        float k = (top - bottom) / (yt - yb);
        float kScene = canvas.Y / (perSize * WorldView.OrthographicSize);
        float cx = 0f;
        for (int i = 0; i < 60; i++, k *= 0.98f)
        {
            if (k < kScene) k = kScene;
            // Her centre on the canvas: the middle, unless the column would cover her.
            float u = Math.Clamp(0f, left + k * FigureHalfWidth, Math.Max(left + k * FigureHalfWidth, right - k * FigureHalfWidth));
            cx = feet.X - u / k;
            // Slide no further than keeps the room's picture over the whole view.
            float slack = Math.Max(0f, roomHalfWidth - canvas.X / (2f * k));
            cx = Math.Clamp(cx, -slack, slack);
            float x0 = k * (feet.X - FigureHalfWidth - cx), x1 = k * (feet.X + FigureHalfWidth - cx);
            if ((x0 >= left - 0.5f && x1 <= right + 0.5f) || k <= kScene) break;
        }
        float cy = (yt + yb) / 2f - (top + bottom) / 2f / k;
        return (new Vector3(cx, cy, -10f), canvas.Y / (perSize * k));
    }
}
