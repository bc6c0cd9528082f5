/*
 * Builds the settings window: three switch rows on an inner plate, three wide buttons, the version
 * line and a close button. Build creates the nodes and hands the SettingPanel component the images
 * and labels it changes later, while taps go to the panel's methods by name. Row adds such a
 * binding to SwitchRow, which only draws a row and can therefore serve another settings window.
 * Positions count from the centre of the parent, so a change to the window's size means checking
 * the offsets of everything placed in it.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

public static class SettingPanelTemplate
{
    /// <summary>
    /// The window and where it stands: its top where the title ribbon has always hung, its foot low enough that the
    /// version line has a margin of its own under the last button, clear of the frame.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1160f, 1680f);
    /// <summary>
    /// With a height of 1680 and the centre at -60, the window runs from 780 down to -900 on the
    /// screen's own axis.
    /// </summary>
    public static readonly Vector2 WindowPosition = new(0f, -60f);

    public static GameObject Build()
    {
        var root = PanelBuilder.Root<SettingPanel>(PanelType.PopUp);
        var panel = root.GetComponent<SettingPanel>()!;
        var window = PanelBuilder.Window(root, WindowPosition, WindowSize);
        // The plate spans 590 down to -110 in the window. The rows at 440, 240 and 40 are 170
        // high, so they fill 525 down to -45 with gaps of 30.
        var inner = PanelBuilder.Node("inner", window, new Vector2(0f, 240f), new Vector2(1000f, 700f));
        PanelBuilder.Picture(inner, UiSkin.Inner, new Color(1f, 0.94f, 0.90f)).raycastTarget = false;
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 820f), new Vector2(820f, 190f), "Settings", 72, "Setting");

        // In these three arrays index 0 is the "on" picture and index 1 the "off" one; keep that
        // order, because the panel gets no other label for them.
        panel.musicSps = new[] { UiSkin.Sprite(UiSkin.MusicOn), UiSkin.Sprite(UiSkin.MusicOff) };
        panel.voiceSps = new[] { UiSkin.Sprite(UiSkin.SoundOn), UiSkin.Sprite(UiSkin.SoundOff) };
        panel.vibrateSps = new[] { UiSkin.Sprite(UiSkin.VibrateOn), UiSkin.Sprite(UiSkin.VibrateOff) };

        (panel.musicImg, panel.musicSetCloseImg) = Row(window, "music", "Music", "Music", 440f, UiSkin.MusicOn, nameof(SettingPanel.OnClickBtnMusicCallback));
        (panel.voiceImg, panel.voiceSetCloseImg) = Row(window, "voice", "Sound", "Sound", 240f, UiSkin.SoundOn, nameof(SettingPanel.OnClickBtnVoiceCallback));
        (panel.vibrateImg, panel.vibrateSetCloseImg) = Row(window, "vibrate", "Vibration", "Vibrate", 40f, UiSkin.VibrateOn, nameof(SettingPanel.OnClickBtnVibrateCallback));

        // The three buttons stand 170 apart and are 150 high, which leaves 20 between them.
        WideButton(window, "contactBtn", "Contact us", "ContactUs", -240f, nameof(SettingPanel.OnClickBtnContactUsCallback), UiSkin.ButtonGreen, PanelBuilder.Mint);
        WideButton(window, "termOfUseBtn", "Terms of use", "TermsOfUse", -410f, nameof(SettingPanel.OnClickBtnTermOfUseCallback), UiSkin.ButtonBlue, PanelBuilder.Mint);
        // No text key is given here, unlike the two buttons above, and the label is kept so that
        // the panel can reach its text.
        var privacy = WideButton(window, "privacyBtn", "Privacy", null, -580f, nameof(SettingPanel.OnClickBtnPravicyCallback), UiSkin.ButtonPink, PanelBuilder.Rose);
        panel.privacyText = privacy;

        // Which build this is, for a player writing to support.
        var version = PanelBuilder.Node("versionText", window, new Vector2(0f, -745f), new Vector2(660f, 50f));
        // The line covers -720 to -770: 65 below the last button's foot at -655 and 70 above the
        // window's foot at -840.
        var versionLabel = PanelBuilder.Label(version, "text", "v" + AppVersion.Current, 42, new Color(0.36f, 0.24f, 0.30f, 0.6f));
        versionLabel.raycastTarget = false;
        panel.versionText = versionLabel;

        // The window's corner is at (580, 840), so the button's centre sits 50 in from both edges.
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(530f, 790f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(SettingPanel.OnClickBtnCloseCallback));
        return root;
    }

    /// <summary>
    /// Draws a row and binds its tap to a SettingPanel method, then passes on the two images the
    /// panel changes: the icon and the "off" mark.
    /// </summary>
    private static (Image button, Image offMark) Row(GameObject window, string prefix, string text, string key, float y, string iconPath, string method)
    {
        var (row, icon, offMark) = SwitchRow(window, prefix, text, key, y, iconPath);
        PanelBuilder.Bind(row, method);
        return (icon, offMark);
    }

    /// <summary>
    /// One switch row of a settings window (home and level alike): the whole row takes the tap; the icon, its name,
    /// and a toggle whose "off" picture lies over the "on" one, hidden until the setting is off.
    /// </summary>
    internal static (GameObject row, Image icon, Image offMark) SwitchRow(GameObject window, string prefix, string text, string key, float y, string iconPath)
    {
        // The prefix names the nodes: "music" gives musicRow, musicImg, musicLabel, musicSwitch
        // and musicSetCloseImg.
        var row = PanelBuilder.Node(prefix + "Row", window, new Vector2(0f, y), new Vector2(900f, 170f));
        // The clear picture is the tap surface for the full 900 × 170; the icon and toggle
        // pictures above it turn their raycasts off so as not to catch the tap.
        PanelBuilder.Picture(row, null, Color.clear);

        var icon = PanelBuilder.Node(prefix + "Img", row, new Vector2(-350f, 0f), new Vector2(150f, 150f));
        var image = PanelBuilder.Picture(icon, iconPath, PanelBuilder.Mint);
        image.raycastTarget = false;

        var label = PanelBuilder.Node(prefix + "Label", row, new Vector2(-40f, 0f), new Vector2(420f, 140f));
        PanelBuilder.Label(label, "text", text, 64, PanelBuilder.Ink, key).alignment = TextAnchor.MiddleLeft;

        var toggle = PanelBuilder.Node(prefix + "Switch", row, new Vector2(320f, 0f), new Vector2(220f, 100f));
        PanelBuilder.Picture(toggle, UiSkin.SwitchOn, PanelBuilder.Mint).raycastTarget = false;
        var mark = PanelBuilder.Node(prefix + "SetCloseImg", toggle, Vector2.Zero, new Vector2(220f, 100f));
        var markImage = PanelBuilder.Picture(mark, UiSkin.SwitchOff, new Color(0.75f, 0.74f, 0.78f));
        markImage.raycastTarget = false;
        // The row starts out looking switched on, so the caller has to activate the mark's node
        // when the setting is off.
        mark.SetActive(false);
        return (row, image, markImage);
    }

    /// <summary>
    /// Returns the label and not the button, since the tap is already bound here and the text is
    /// what a caller may still want to change.
    /// </summary>
    private static Text WideButton(GameObject window, string name, string text, string? key, float y, string method, string sprite, Color tint)
    {
        var obj = PanelBuilder.Node(name, window, new Vector2(0f, y), new Vector2(660f, 150f));
        PanelBuilder.Picture(obj, sprite, tint);
        PanelBuilder.Bind(obj, method);
        return PanelBuilder.Label(obj, "text", text, 58, PanelBuilder.Ink, key);
    }
}
