/*
 * Shows one product over the game and reports a single choice to whoever opened it. Show builds
 * the controls on a new layer and registers the sheet with SdkCover, which makes it the cover that
 * the back key can reach. The buttons and Back all end in Choose, which takes the sheet down and
 * then calls the callback. The _done flag is shared by Choose and OnDestroy, so the cover ends
 * once whichever comes first.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The payment sheet: the product, its price, and "Buy", "Pay later" and "Cancel".</summary>
public sealed class PaymentSheet : Behaviour, ISdkCover
{
    public const string ObjectName = "PaymentSheet";

    public enum Choice { Buy, PayLater, Cancel }

    public Button buyBtn = null!;
    public Button payLaterBtn = null!;
    public Button cancelBtn = null!;
    public Text titleText = null!;
    public Text priceText = null!;

    private Action<Choice>? _chosen;
    private bool _done;

    public static PaymentSheet Show(SdkHost host, string title, string description, string price, Action<Choice> chosen)
    {
        var root = host.Layer(ObjectName);
        var sheet = root.AddComponent<PaymentSheet>();
        // Stored before Build creates the buttons, so a choice can't arrive without its callback.
        sheet._chosen = chosen;
        sheet.Build(root, title, description, price);
        SdkCover.Begin(sheet);
        return sheet;
    }

    private void Build(GameObject root, string title, string description, string price)
    {
        // The veil takes pointer hits itself, so taps beside the card don't reach the game
        // underneath.
        SdkUi.Picture(SdkUi.Fill("veil", root), null, new Color(0.07f, 0.05f, 0.10f, 0.62f), raycast: true);
        var bottom = new Vector2(0.5f, 0f);
        var card = SdkUi.Node("sheet", root, new Vector2(0f, 640f), new Vector2(1360f, 1240f), bottom);
        SdkUi.Picture(card, "UI/panel_frame", SdkUi.Cream, raycast: true);

        var header = SdkUi.Node("header", card, new Vector2(0f, 500f), new Vector2(1200f, 90f));
        SdkUi.Label(header, "label", SdkText.Get("sheetHeader"), 42, new Color(0.50f, 0.40f, 0.46f));
        var icon = SdkUi.Node("icon", card, new Vector2(-470f, 320f), new Vector2(190f, 190f));
        SdkUi.Picture(icon, "UI/icon_diamond", SdkUi.Berry);
        var titleNode = SdkUi.Node("title", card, new Vector2(110f, 350f), new Vector2(940f, 120f));
        titleText = SdkUi.Label(titleNode, "label", title, 68, SdkUi.Berry, TextAnchor.MiddleLeft);
        var descNode = SdkUi.Node("description", card, new Vector2(110f, 250f), new Vector2(940f, 90f));
        SdkUi.Label(descNode, "label", description, 44, SdkUi.Ink, TextAnchor.MiddleLeft);
        var priceNode = SdkUi.Node("price", card, new Vector2(0f, 90f), new Vector2(1200f, 150f));
        SdkUi.Picture(SdkUi.Node("plate", priceNode, Vector2.Zero, new Vector2(620f, 150f)), "UI/panel_inner", new Color(0.95f, 0.90f, 0.86f));
        priceText = SdkUi.Label(priceNode, "label", price, 92, SdkUi.Ink);

        buyBtn = SdkUi.Button(card, "buyBtn", new Vector2(0f, -130f), new Vector2(900f, 190f), "UI/btn_big_green", SdkText.Get("buy"), () => Choose(Choice.Buy));
        // This button and "Cancel" sit 460 apart and are 430 wide, which leaves a gap of 30;
        // widening one means moving both.
        payLaterBtn = SdkUi.Button(card, "payLaterBtn", new Vector2(-230f, -370f), new Vector2(430f, 160f), "UI/btn_big_blue", SdkText.Get("payLater"), () => Choose(Choice.PayLater));
        cancelBtn = SdkUi.Button(card, "cancelBtn", new Vector2(230f, -370f), new Vector2(430f, 160f), "UI/btn_big_gray", SdkText.Get("cancel"), () => Choose(Choice.Cancel));
    }

    /// <summary>Back dismisses the sheet, as "Cancel" does.</summary>
    public void Back() => Choose(Choice.Cancel);

    public void Choose(Choice choice)
    {
        // A second tap, or Back after a tap, is dropped here, so one sheet can't buy twice.
        if (_done) return;
        // Set ahead of Destroy, so the OnDestroy that follows doesn't end the cover again.
        _done = true;
        SdkCover.End(this);
        Destroy(gameObject);
        // Called last, when the cover is already gone, so the callback may open another sheet.
        _chosen?.Invoke(choice);
    }

    protected override void OnDestroy()
    {
        // Past this check the sheet was removed without a choice, for example with its layer: the
        // cover is ended but the callback isn't called, so nothing is bought or reported as
        // cancelled.
        if (_done) return;
        _done = true;
        SdkCover.End(this);
    }
}
