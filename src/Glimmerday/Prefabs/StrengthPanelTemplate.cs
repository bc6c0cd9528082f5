using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class StrengthPanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<StrengthPanel>(PanelType.PopUp);
        var panel = root.GetComponent<StrengthPanel>()!;
        panel.strengthPanel = panel;
        var window = PanelBuilder.Window(root, Vector2.Zero, new Vector2(1100f, 1240f));
        panel.titleDes = PanelBuilder.TitleRibbon(window, new Vector2(0f, 590f), new Vector2(820f, 190f), "Get Energy", 72, null, labelName: "titleDes");

        var inner = PanelBuilder.Node("inner", window, new Vector2(0f, 150f), new Vector2(920f, 620f));
        PanelBuilder.Picture(inner, UiSkin.Inner, new Color(1f, 0.94f, 0.90f)).raycastTarget = false;

        var normal = PanelBuilder.Node("normalHear", inner, new Vector2(0f, 110f), new Vector2(300f, 300f));
        PanelBuilder.Picture(normal, UiSkin.Energy, PanelBuilder.Rose).raycastTarget = false;
        var count = PanelBuilder.Node("hearNum", inner, new Vector2(0f, 100f), new Vector2(260f, 160f));
        panel.hearNum = PanelBuilder.Label(count, "text", "0", 110, Color.white);
        panel.normalHear = normal;
        var unlimited = PanelBuilder.Node("unlimitHear", inner, new Vector2(0f, 110f), new Vector2(300f, 300f));
        PanelBuilder.Picture(unlimited, UiSkin.EnergyInfinite, PanelBuilder.Rose).raycastTarget = false;
        unlimited.SetActive(false);
        panel.unlimitHear = unlimited;
        // The count sits on the heart; it is moved after the hearts so it draws over them.
        count.transform.SetAsLastSibling();

        var timer = PanelBuilder.Node("timerTip", inner, new Vector2(0f, -100f), new Vector2(860f, 100f));
        panel.timerTip = PanelBuilder.Label(timer, "text", "00:00", 60, PanelBuilder.Berry);
        panel.timerTip.resizeTextForBestFit = true;
        panel.timerTip.resizeTextMinSize = 36;
        panel.timerTip.resizeTextMaxSize = 60;
        var desc = PanelBuilder.Node("bottomDes", inner, new Vector2(0f, -230f), new Vector2(860f, 130f));
        panel.bottomDes = PanelBuilder.Label(desc, "text", "", 46, PanelBuilder.Ink);

        var buy = PanelBuilder.Node("buyAllBtn", window, new Vector2(-250f, -390f), new Vector2(460f, 180f));
        PanelBuilder.Picture(buy, UiSkin.ButtonBlue, PanelBuilder.Mint);
        panel.buyAllBtn = buy.AddComponent<Button>();
        var gem = PanelBuilder.Node("icon", buy, new Vector2(-130f, 8f), new Vector2(110f, 110f));
        PanelBuilder.Picture(gem, UiSkin.Diamond, Color.white).raycastTarget = false;
        var cost = PanelBuilder.Node("costNum", buy, new Vector2(50f, 8f), new Vector2(250f, 140f));
        panel.costNum = PanelBuilder.Label(cost, "text", "0", 66, Color.white);
        // The points a full refill gives sit on the refill button; the video's one point is on its own button.
        var missing = PanelBuilder.Node("needAddNum", buy, new Vector2(190f, 90f), new Vector2(140f, 96f));
        PanelBuilder.Picture(missing, UiSkin.BadgeCount, PanelBuilder.Mint).raycastTarget = false;
        panel.needAddNum = PanelBuilder.Label(missing, "text", "+0", 50, Color.white);

        var ad = PanelBuilder.Node("adBtn", window, new Vector2(250f, -390f), new Vector2(460f, 180f));
        PanelBuilder.Picture(ad, UiSkin.ButtonGreen, PanelBuilder.Mint);
        panel.adBtn = ad.AddComponent<Button>();
        var video = PanelBuilder.Node("icon", ad, new Vector2(-130f, 8f), new Vector2(110f, 110f));
        PanelBuilder.Picture(video, UiSkin.Video, Color.white).raycastTarget = false;
        var caption = PanelBuilder.Node("getAd", ad, new Vector2(50f, 8f), new Vector2(270f, 140f));
        panel.getAd = PanelBuilder.Label(caption, "text", "+1", 60, Color.white);
        // What one video gives, on the same badge as the refill's points.
        var plusOne = PanelBuilder.Node("plusOne", ad, new Vector2(190f, 90f), new Vector2(140f, 96f));
        PanelBuilder.Picture(plusOne, UiSkin.BadgeCount, PanelBuilder.Mint).raycastTarget = false;
        PanelBuilder.Label(plusOne, "text", "+1", 50, Color.white);

        var sure = PanelBuilder.Node("sureBtn", window, new Vector2(0f, -390f), new Vector2(560f, 180f));
        PanelBuilder.Picture(sure, UiSkin.ButtonPink, PanelBuilder.Rose);
        panel.sureBtn = sure.AddComponent<Button>();
        PanelBuilder.Default(sure);
        panel.sureText = PanelBuilder.Label(sure, "sureText", "OK", 66, Color.white);

        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 570f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        panel.closeBtn = close.AddComponent<Button>();
        return root;
    }
}
