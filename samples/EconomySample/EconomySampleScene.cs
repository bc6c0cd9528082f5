/*
 * Builds a one-page scene for trying out the currency, energy, store and advertisement screens,
 * with the game's own managers running behind them. Register makes the scene known to
 * SceneManager, which calls Build to create the manager objects, the counters and a column of
 * buttons. The buttons lead to Show, OpenEnergy, ShowGift and ShowInterstitial; where a screen
 * depends on points or balances, those are written before its panel opens. EconomySampleStarter,
 * added during Build, loads the balances and starts energy and advertisements from its Start
 * callback.
 */
using System.Numerics;
using OrbitKit;
using Corbel;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Prefabs;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Samples;

/// <summary>
/// The economy's screens without the rest of the game: the three counters along the top, and buttons that put
/// the energy panel in each of its states, open the store, play a gift-box reward and ask for an advertisement.
/// </summary>
public static class EconomySampleScene
{
    public const string SceneName = "EconomySample";

    /// <summary>
    /// Returns the scene's name so the caller can go straight on to load it.
    /// </summary>
    public static string Register()
    {
        GameEntry.Register();
        SceneManager.Register(SceneName, Build);
        return SceneName;
    }

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
        var canvasObj = UINode.RootCanvas("MainCanvas");
        var page = PanelBuilder.Fill("page", canvasObj);
        PanelBuilder.Picture(page, "Background/BG2", new Color(1f, 0.90f, 0.92f));

        SampleServices.Add(canvasObj);
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        new GameObject("StrengthSystem").AddComponent<StrengthSystem>();
        new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        new GameObject("ADSStateManager").AddComponent<ADSStateManager>();
        new GameObject(Corbel.IAPManager.ObjectName).AddComponent<Corbel.IAPManager>();
        var effects = new GameObject("Effects");
        // These managers are made in code, with no saved scene to fill in their prefab fields, so
        // the templates are assigned by hand here and on the next line.
        effects.AddComponent<AnimMgr>().flyCoinPrefeb = Resources.Load<GameObject>(EffectTemplates.FlyFigure);
        effects.AddComponent<ParticleMgr>().coinParticle = Resources.Load<GameObject>(EffectTemplates.Coin);
        new GameObject("EconomySampleStarter").AddComponent<EconomySampleStarter>();
        // The store's catalogue loader also starts the purchase service and the monetary configuration.
        new GameObject("ShopDataMgr").AddComponent<ShopDataMgr>();

        // The counters come after the managers whose figures they show.
        TopBar(page);

        var heading = PanelBuilder.Node("heading", page, new Vector2(0f, 820f), new Vector2(1200f, 140f));
        PanelBuilder.Label(heading, "text", "Economy screens", 80, PanelBuilder.Berry);

        // Centre of the first button. Each Entry moves it down by 190, so the eight buttons sit at
        // 620, 430, 240 and so on to -710.
        float y = 620f;
        Entry(page, "energy0Btn", "Energy panel: 0 points", ref y, UiSkin.ButtonPink, () => OpenEnergy(0, 0f));
        Entry(page, "energy3Btn", "Energy panel: 3 points", ref y, UiSkin.ButtonPink, () => OpenEnergy(3, 0f));
        Entry(page, "energyFullBtn", "Energy panel: full", ref y, UiSkin.ButtonPink, () => OpenEnergy(5, 0f));
        // 30 × 60 = 1800 seconds, half an hour of unlimited energy.
        Entry(page, "energyUnlimitedBtn", "Energy panel: unlimited", ref y, UiSkin.ButtonPink, () => OpenEnergy(5, 30f * 60f));
        Entry(page, "storeBtn", "Store", ref y, UiSkin.ButtonBlue, () => Show("StorePanel"));
        Entry(page, "rewardBtn", "Gift box reward", ref y, UiSkin.ButtonGreen, ShowGift);
        Entry(page, "diamondOfferBtn", "Diamond offer (video)", ref y, UiSkin.ButtonGreen, () => Show("ADSDiamondsPanel"));
        Entry(page, "interstitialBtn", "Interstitial", ref y, UiSkin.ButtonBlue, ShowInterstitial);
    }

    /// <summary>
    /// Places three 380-wide plates at -450, 0 and 450, which leaves 70 between neighbours and fits
    /// the 1400-wide bar. The labels start empty; each counter's component is handed the ones it
    /// has to fill.
    /// </summary>
    private static void TopBar(GameObject page)
    {
        var bar = PanelBuilder.Node("topBar", page, new Vector2(0f, 1130f), new Vector2(1400f, 170f));

        var coins = Counter(bar, "coinTrans", new Vector2(-450f, 0f), UiSkin.Star, new Color(1f, 0.85f, 0.3f), out var coinText);
        var coinButton = coins.AddComponent<MainGoldCoinsButton>();
        coinButton.goldCoinsCount = coinText;
        PanelBuilder.Clickable(coins, coinButton.OnClick);

        var energy = Counter(bar, "strengthBtn", Vector2.Zero, UiSkin.Energy, PanelBuilder.Rose, out var numText);
        energy.AddComponent<Button>();
        var strength = energy.AddComponent<MainStrengthButton>();
        strength.numText = numText;
        var infinite = PanelBuilder.Node("unlimitImage", energy, new Vector2(-125f, 0f), new Vector2(130f, 130f));
        strength.unlimitImage = PanelBuilder.Picture(infinite, UiSkin.EnergyInfinite, PanelBuilder.Rose);
        // Taken out of pointer hits so that the plate underneath stays the thing being pressed.
        strength.unlimitImage.raycastTarget = false;
        // The whole object starts inactive, so showing the unlimited mark means activating the
        // object that carries it; enabling the picture alone is not enough.
        infinite.SetActive(false);
        var time = PanelBuilder.Node("timeText", energy, new Vector2(45f, -95f), new Vector2(260f, 70f));
        strength.timeText = PanelBuilder.Label(time, "text", "", 44, Color.white);
        var plus = PanelBuilder.Node("addObj", energy, new Vector2(150f, 0f), new Vector2(80f, 80f));
        PanelBuilder.Picture(plus, UiSkin.BadgePlus, PanelBuilder.Mint).raycastTarget = false;
        strength.addObj = plus;

        var diamonds = Counter(bar, "diamondTrans", new Vector2(450f, 0f), UiSkin.Diamond, new Color(0.5f, 0.8f, 1f), out var diamondText);
        diamonds.AddComponent<Button>();
        diamonds.AddComponent<MainDiamondsButton>().diamondsCount = diamondText;
    }

    /// <summary>
    /// Returns the plate, so the caller can attach the counter's behaviour to it, and hands back
    /// the empty label through the out parameter for that behaviour to write to.
    /// </summary>
    private static GameObject Counter(GameObject bar, string name, Vector2 at, string icon, Color tint, out Text label)
    {
        var plate = PanelBuilder.Node(name, bar, at, new Vector2(380f, 130f));
        PanelBuilder.Picture(plate, UiSkin.TopBarPlate, new Color(0.3f, 0.2f, 0.3f, 0.6f));
        var pic = PanelBuilder.Node("icon", plate, new Vector2(-150f, 0f), new Vector2(140f, 140f));
        PanelBuilder.Picture(pic, icon, tint).raycastTarget = false;
        var text = PanelBuilder.Node("count", plate, new Vector2(30f, 0f), new Vector2(240f, 110f));
        label = PanelBuilder.Label(text, "text", "", 64, Color.white);
        return plate;
    }

    /// <summary>
    /// Takes y by reference and lowers it after placing the button, so the order of the calls is
    /// the order on the page. Buttons are 150 high and the step is 190, which leaves a gap of 40.
    /// </summary>
    private static void Entry(GameObject page, string name, string text, ref float y, string sprite, Action onClick)
    {
        var button = PanelBuilder.Node(name, page, new Vector2(0f, y), new Vector2(820f, 150f));
        PanelBuilder.Picture(button, sprite, PanelBuilder.Mint);
        PanelBuilder.Label(button, "text", text, 54, PanelBuilder.Ink);
        PanelBuilder.Clickable(button, onClick);
        y -= 190f;
    }

    /// <summary>
    /// Returns null when there is no UIMgr yet or it has no panel by that name; nothing is shown
    /// then, and callers that need the panel check the result.
    /// </summary>
    public static UIPanel? Show(string name)
    {
        var ui = UIMgr.Instance;
        var panel = ui?.getPanel(name);
        if (panel != null) ui!.ShowPanel(panel);
        return panel;
    }

    /// <summary>
    /// Points and timer are written before the panel opens, so it finds the wanted state.
    /// OpenEnergy(3, 0) saves 3 points and sets the timer to -1, which also ends an unlimited
    /// period left by an earlier press; OpenEnergy(5, 1800) sets 1800.
    /// </summary>
    public static void OpenEnergy(int points, float unlimitedSeconds)
    {
        StrengthData.SaveStrengthData(points);
        var timer = TimerSystem.Instance;
        // An end already passed (the clock keeps the end rounded up to the second) means no period at all.
        if (timer != null) timer.UnlimitedTime = unlimitedSeconds > 0f ? unlimitedSeconds : -1f;
        Show("StrengthPanel");
    }

    /// <summary>
    /// The amounts 120 and 30 are written twice, once for the balances and once for the panel, and
    /// have to be changed together. Each press raises the balances, even if the panel cannot be
    /// shown.
    /// </summary>
    public static void ShowGift()
    {
        // The caller pays the reward itself; the panel only shows it and sends it flying.
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 120);
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, 30);
        if (Show("RewardShowPanel") is RewardShowPanel reward) reward.ShowPresentBox(120, 30);
    }

    /// <summary>
    /// With no ads manager, or no advertisement ready, the not-ready panel opens instead, so the
    /// button responds either way.
    /// </summary>
    public static void ShowInterstitial()
    {
        // The sample skips the placement rules so the advertisement itself can be looked at.
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAvailableInterstitial()) ads.ShowInterstitial("");
        else Show("AdNotReadyPanel");
    }
}

/// <summary>Starts what the game's start-up would: the starting balances, the energy clock and the ads SDK.</summary>
public class EconomySampleStarter : Behaviour
{
    protected override void Start()
    {
        // The counters start in this frame; the shipped configuration gives them the starting balances at once.
        GameSystem.instance.LoadMonetaryConfig(Resources.Load<TextAsset>(GameSystem.ShippedConfig)?.text);
        // Used without a null check: it relies on Build having created the StrengthSystem object,
        // while the ads manager on the next line may be absent.
        StrengthSystem.Instance.InitStrength();
        AdsManager.instance?.Init();
    }
}
