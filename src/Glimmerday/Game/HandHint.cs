using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>The hint hand taps in place, so a player's eye finds it.</summary>
public class HandHint : Behaviour
{
    private float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        var rect = gameObject.rectTransform;
        if (rect == null) return;
        float press = MathF.Max(0f, MathF.Sin(_t * 5f));
        transform.localRotation = -8f * press;
    }
}
