/*
 * Redraws the energy button from the current strength state on every Update. RefreshUI asks
 * StrengthDisplay for the state, draws it, then hands stateType and currentStateHasUpdate to
 * Settle by reference. Layout changes wait for that flag, while running countdown texts are
 * written on each refresh. A tap opens the strength panel.
 */
using System.Globalization;
using Glimmerday.Audio;
using Glimmerday.Config;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>
/// The home scene's energy button: the count, "Next heart in mm:ss" or "Full", the infinity heart with the
/// unlimited period's time left as a gift, the plus badge.
/// </summary>
public class MainStrengthButton : Behaviour
{
    public Text? timeText;
    public Text? numText;
    public Image? unlimitImage;
    public GameObject? addObj;
    public StrengthPanel? strengthPanel;
    /// <summary>
    /// While true, the next refresh applies the layout of the current state and sets it back to
    /// false.
    /// </summary>
    public bool currentStateHasUpdate;
    public strengthStateType stateType = strengthStateType.none;

    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(OnClickStrengBtn);
        RefreshUI();
    }

    protected override void Update()
    {
        // On a desktop every player has a keyboard: the test key only works when the debug setting is on.
        var input = EngineContext.CurrentOrNull?.Input;
        if (input != null && input.GetKeyDown(Key.K) && GameSettings.GetBool(GameSettings.DebugKeys))
            StrengthData.SubtractStrength(1);
        RefreshUI();
    }

    public void RefreshUI()
    {
        var state = StrengthDisplay.Current(out var unlimited);
        int energy = StrengthData.Strength;
        switch (state)
        {
            case strengthStateType.Unlimited:
                if (currentStateHasUpdate) { ApplyLayout(false, false, true); currentStateHasUpdate = false; }
                if (timeText != null) timeText.text = StrengthDisplay.GiftText(unlimited);
                break;
            case strengthStateType.StrengthNeedAdd:
                if (currentStateHasUpdate) { ApplyLayout(true, true, false); currentStateHasUpdate = false; }
                if (timeText != null) timeText.text = StrengthDisplay.NextHeartText();
                if (numText != null) numText.text = energy.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                // This state has no countdown, so its texts are written along with the layout and
                // not on each refresh.
                if (currentStateHasUpdate)
                {
                    ApplyLayout(false, true, false);
                    if (timeText != null) timeText.text = StrengthDisplay.Localized("UI1");
                    if (numText != null) numText.text = energy.ToString(CultureInfo.InvariantCulture);
                    currentStateHasUpdate = false;
                }
                break;
        }
        // Runs after the switch, so a flag it raises is acted on by the next RefreshUI.
        StrengthDisplay.Settle(state, ref stateType, ref currentStateHasUpdate);
    }

    private void ApplyLayout(bool badge, bool count, bool infinity)
    {
        // The three parts are optional; one that is null is skipped.
        addObj?.SetActive(badge);
        numText?.gameObject.SetActive(count);
        unlimitImage?.gameObject.SetActive(infinity);
    }

    public void OnClickStrengBtn()
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
        var ui = UIMgr.Instance;
        // The cast gives null for a missing panel or one of another type, and the tap then only
        // plays its sound. A non-null panel also proves that ui is not null.
        strengthPanel = ui?.getPanel("StrengthPanel") as StrengthPanel;
        if (strengthPanel == null) return;
        ui!.ShowPanel(strengthPanel);
        strengthPanel.Show();
    }
}
