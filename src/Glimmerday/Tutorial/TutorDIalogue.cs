using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Tutorial;

/// <summary>The speech box of a tutorial step.</summary>
public class TutorDIalogue : Behaviour
{
    public Text? content;
    public RectTransform? SelfRect;

    private static readonly UIAnimationData Grow = new(Vector3.Zero, Vector3.One, 0.2f, Ease.Linear);

    /// <summary>How far the box's centre stays from the canvas's top and bottom edges.</summary>
    public const float EdgeMargin = 160f;

    /// <summary>Where the box's centre ends up for a wanted height on a canvas of the given height: inside it.</summary>
    public static float PlacedY(float y, float canvasHeight)
    {
        float half = canvasHeight / 2f - EdgeMargin;
        return Math.Clamp(y, -half, half);
    }

    public void Show(string text, Vector2 target, float offset, ArrowDirection direction)
    {
        SelfRect ??= gameObject.rectTransform;
        gameObject.SetActive(true);
        if (content != null) content.text = text;
        var d = ArrowDirections.Vector(direction);
        // The box stays near the middle whatever the target: it is wider than half the screen.
        float x = Math.Clamp(target.X - d.X * offset, -40f, 90f);
        float y = target.Y - d.Y * offset;
        // Nor does it leave a short canvas (a wide window's is 1920 high): half its height stays inside.
        y = PlacedY(y, UIMgr.Instance != null ? UIMgr.Instance.CanvasSize.Y : UIPanel.DesignHeight);
        if (SelfRect != null) SelfRect.anchoredPosition = new Vector2(x, y);
        AnimationFunction.WindowScale(gameObject, Grow, null);
    }
}
