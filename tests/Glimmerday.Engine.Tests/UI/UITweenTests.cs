/*
 * Checks that tween shortcuts on UI elements advance with the fixture's frames and can be stopped
 * by target. Thirty frames are half a second, so the linear one-second tweens stand halfway when
 * first read.
 */
using System.Numerics;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void ShortcutsMoveFadeAndStopWithTheirElement()
    {
        using var f = new UIFixture();
        var img = f.Element<Image>("img", f.Root, Vector2.Zero, new(100, 100));
        var group = img.gameObject.AddComponent<CanvasGroup>();
        img.rectTransform.DOAnchorPos(new Vector2(300, 0), 1f).SetEase(Ease.Linear);
        img.DOFade(0f, 1f).SetEase(Ease.Linear);
        group.DOFade(0.5f, 0.5f);
        f.Step(30);
        Assert.Equal(150, img.rectTransform.anchoredPosition.X, 0);
        Assert.Equal(0.5f, img.color.a, 1);
        Assert.Equal(0.5f, group.alpha, 3);

        // Kill matches the tween's target, here the rect transform, and returns how many it
        // stopped.
        Assert.True(Tweens.Kill(img.rectTransform) > 0);
        f.Step(60);
        Assert.Equal(150, img.rectTransform.anchoredPosition.X, 0);   // stopped where it was
        Assert.Equal(0f, img.color.a, 3);                            // the fade had its own target and finished
    }
}
