using System.Numerics;
using Glimmerday.Engine.Tweening;

namespace Glimmerday.UI;

/// <summary>One window tween: a scale, or an anchored position in x and y.</summary>
public class UIAnimationData
{
    public Vector3 start;
    public Vector3 end;
    public float timer;
    public Ease EaseType = Ease.Linear;

    public UIAnimationData() { }

    public UIAnimationData(Vector3 start, Vector3 end, float timer, Ease ease = Ease.Linear)
    {
        this.start = start;
        this.end = end;
        this.timer = timer;
        EaseType = ease;
    }
}
