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
        float half = (UIMgr.Instance != null ? UIMgr.Instance.CanvasSize.Y : UIPanel.DesignHeight) / 2f - 160f;
        y = Math.Clamp(y, -half, half);
        if (SelfRect != null) SelfRect.anchoredPosition = new Vector2(x, y);
        AnimationFunction.WindowScale(gameObject, Grow, null);
    }
}
