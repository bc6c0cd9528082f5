using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class SplashPanelTemplate
{
    private static readonly string[] Pictures = ["Splash/splash_bg", "Splash/logo", "Splash/loading_bg", "Splash/loading_fill", ColumnBackground.SideFolder + "splash_bg"];

    /// <summary>Starts decoding the splash's pictures (where the host draws ahead of time), before the panel exists.</summary>
    public static void DecodeAhead()
    {
        foreach (var path in Pictures) UiSkin.Sprite(path)?.texture?.DecodeAhead();
    }

    public static GameObject Build()
    {
        var root = PanelBuilder.Root<SplashPanel>(PanelType.splash);
        var panel = root.GetComponent<SplashPanel>()!;
        // The first screen is simply there; a window tween would make it pop in.
        var anim = root.GetComponent<UIAnimation>()!;
        anim.showScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);
        anim.hideScaleAnim = new UIAnimationData(Vector3.One, Vector3.One, 0f);

        // The painted backdrop (1440 × 3200) covers any window: whole on a portrait one, blurred beyond a wide one's column.
        // Drawn 5 % larger than it needs, as it always was: the logo sits inside the ring of fruit at that size.
        panel.bg = ColumnBackground.Create(root, "bg", Pictures[0], Color.white);
        panel.bg.transform.parent!.gameObject.GetComponent<ColumnBackground>()!.overscan = 1.05f;

        // The logo sits inside the backdrop's ring of fruit, whose centre is a little above the middle.
        var logo = PanelBuilder.Node("logo", root, new Vector2(0f, 196f), new Vector2(900f, 330f));
        PanelBuilder.Picture(logo, Pictures[1], Color.white).raycastTarget = false;

        var barBack = PanelBuilder.Node("loadingBg", root, new Vector2(0f, -900f), new Vector2(960f, 56f));
        PanelBuilder.Picture(barBack, Pictures[2], Color.white);
        var fill = PanelBuilder.Fill("loadingImg", barBack);
        var fillImage = PanelBuilder.Picture(fill, Pictures[3], Color.white);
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
