using System.Numerics;
using Glimmerday.Engine;

namespace Glimmerday;

public static class SplashPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<SplashPanel>(PanelType.splash);
        var panel = root.GetComponent<SplashPanel>()!;
        // The first screen is simply there; a window tween would make it pop in.
        var anim = root.GetComponent<UIAnimation>()!;
        anim.showScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
        anim.hideScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);

        var bgObj = PanelBuilder.Node("bg", root, Vector2.Zero, new Vector2(1440f, 3600f));
        panel.bg = PanelBuilder.Picture(bgObj, null, new Color(1f, 0.86f, 0.88f));

        var glow = PanelBuilder.Node("glow", root, new Vector2(0f, 380f), new Vector2(1000f, 1000f));
        PanelBuilder.Picture(glow, "Particles/dot_soft", new Color(1f, 1f, 1f, 0f)).raycastTarget = false;
        var star = PanelBuilder.Node("star", root, new Vector2(0f, 700f), new Vector2(260f, 260f));
        PanelBuilder.Picture(star, "UI/icon_star", new Color(1f, 0.85f, 0.3f)).raycastTarget = false;
        var title = PanelBuilder.Node("title", root, new Vector2(0f, 420f), new Vector2(1200f, 260f));
        PanelBuilder.Label(title, "titleText", "Glimmerday", 150, PanelBuilder.Ink);
        var heart = PanelBuilder.Node("heart", root, new Vector2(330f, 560f), new Vector2(110f, 110f));
        PanelBuilder.Picture(heart, "Particles/heart", new Color(1f, 0.6f, 0.7f)).raycastTarget = false;
        var sparkle = PanelBuilder.Node("sparkle", root, new Vector2(-360f, 250f), new Vector2(120f, 120f));
        PanelBuilder.Picture(sparkle, "Particles/sparkle", new Color(1f, 0.9f, 0.5f)).raycastTarget = false;

        var barBack = PanelBuilder.Node("loadingBg", root, new Vector2(0f, -900f), new Vector2(960f, 56f));
        PanelBuilder.Picture(barBack, UiSkin.BarBack, new Color(1f, 1f, 1f, 0.7f));
        var fill = PanelBuilder.Fill("loadingImg", barBack);
        var fillImage = PanelBuilder.Picture(fill, UiSkin.BarFill, PanelBuilder.Rose);
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        panel.loadingImg = fillImage;
        var loadingLabel = PanelBuilder.Node("loadingText", root, new Vector2(0f, -990f), new Vector2(960f, 90f));
        PanelBuilder.Label(loadingLabel, "text", "Loading…", 48, PanelBuilder.Ink, "Loading");

        // Top-left, where the age-rating badge is expected; hidden until the configuration asks for it.
        var fcm = PanelBuilder.Node("fcmParent", root, new Vector2(-580f, 1100f), new Vector2(200f, 250f));
        if (UiSkin.Sprite(UiSkin.AgeRating) != null) PanelBuilder.Picture(fcm, UiSkin.AgeRating, Color.white);
        else
        {
            PanelBuilder.Picture(fcm, null, PanelBuilder.Mint);
            PanelBuilder.Label(fcm, "ageText", "12+", 72, Color.white);
        }
        PanelBuilder.Bind(fcm, nameof(SplashPanel.FCMBtn));
        fcm.SetActive(false);
        panel.fcmParent = fcm;
        return root;
    }
}
