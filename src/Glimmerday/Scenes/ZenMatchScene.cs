/*
 * Builds the match level's screen in code and hands its parts to the level controller. Build makes
 * the canvas, the background and a GameMainController, then passes canvas and controller to one
 * helper each for the board, tray, top bar, prop button and settings panel. The helpers store the
 * objects that play changes later in the controller's fields and wire the buttons to its methods
 * or to those of the component they serve. Positions are fixed numbers in canvas units, measured
 * from an anchor on the canvas or from the parent node.
 */
using System.Globalization;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.Match;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Scenes;

/// <summary>
/// The "ZenMatch" scene: the board of seven layers with fourteen half-step rows each, the tray, the counters,
/// the prop button, the back, restart and settings buttons and the in-level settings panel.
/// </summary>
public static class ZenMatchScene
{
    public const string Name = "ZenMatch";
    public const int Layers = 7;
    public const int TraySlots = 8;
    /// <summary>
    /// Distance between the centres of neighbouring slots; the slot pictures are 156 wide, so 4
    /// units stay free between two of them.
    /// </summary>
    public const float TraySlotPitch = 160f;
    public const float TrayWidth = 1400f;
    public const float TrayHeight = 300f;
    /// <summary>Below the main panel canvas, so result panels and pop-ups draw over the board.</summary>
    public const int SortingOrder = -10;

    public static void Build(Scene scene)
    {
        SceneCamera.Create();

        var root = UINode.RootCanvas(Name, SortingOrder);

        ColumnBackground.Create(root, "bg", "ZenMatch/game_bg", new Color(0.98f, 0.90f, 0.86f));

        var controllerObj = new GameObject("GameMainController");
        // The controller has to exist before the helpers run, since each of them writes into its
        // fields or binds a click to it.
        var level = controllerObj.AddComponent<GameMainController>();

        BuildBoard(root, level);
        BuildTray(root, level);
        BuildTopBar(root, level);
        BuildPropButton(root, level);
        // Built last, so the panel is the canvas's last child and lies over the board, the tray
        // and the buttons when it is shown.
        level.gameSettingPanel = BuildSettings(root, level);
    }

    /// <summary>
    /// Makes a node pinned to one point of its parent, given as a fraction: (0.5, 1) is the middle
    /// of the top edge, (0.5, 0) the middle of the bottom edge. A y of -150 on a top anchor
    /// therefore means 150 units below that edge, whatever the canvas height.
    /// </summary>
    private static GameObject Anchored(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = PanelBuilder.Node(name, parent, position, size);
        var rect = obj.rectTransform!;
        // Equal minimum and maximum anchors keep the node at its given size instead of stretching
        // it with the parent.
        rect.anchorMin = rect.anchorMax = anchor;
        // Written after the anchors, so that the offset counts from the new anchor point.
        rect.anchoredPosition = position;
        return obj;
    }

    private static void BuildBoard(GameObject root, GameMainController level)
    {
        // The board has no size of its own; it is an origin 140 units above the canvas centre,
        // from which layers, rows, glow and ring are all placed.
        var board = Anchored("Board", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), Vector2.Zero);
        level.layerAry = new GameObject[Layers];
        for (int k = 0; k < Layers; k++)
        {
            // Names count from 1 while the array counts from 0: "layer1" is layerAry[0] and
            // "layer7" is layerAry[6].
            var layerObj = PanelBuilder.Node("layer" + (k + 1).ToString(CultureInfo.InvariantCulture), board, Vector2.Zero, Vector2.Zero);
            foreach (var key in TileCover.RowNames)
            {
                // The row number follows a three-character prefix in the name. The invariant
                // culture matters for half rows, because a region that writes decimals with a
                // comma could misread 4.5. With rows 1 to 7.5, the middle is 4.25: row 1 lands
                // 3.25 tile units above the board's origin and row 7.5 lands 3.25 below it.
                float row = float.Parse(key.AsSpan(3), NumberStyles.Float, CultureInfo.InvariantCulture);
                // Row 1 on top, half a tile unit per half row, the fourteen rows centred on the board.
                var rowObj = PanelBuilder.Node(key, layerObj, new Vector2(0f, (4.25f - row) * TileCover.TileUnit), Vector2.Zero);
                // The component carries the same number the position was worked out from, so the
                // two must change together.
                rowObj.AddComponent<TileRow>().row = row;
            }
            level.layerAry[k] = layerObj;
        }
        level.midPoint = PanelBuilder.Node("midPoint", board, Vector2.Zero, new Vector2(10f, 10f));

        // Above every layer: the hint's glow and the keyboard's focus ring, each moved onto its tile.
        var glow = PanelBuilder.Node("hintGlow", board, Vector2.Zero, new Vector2(TileCover.TileUnit * 1.45f, TileCover.TileUnit * 1.45f));
        var glowImage = PanelBuilder.Picture(glow, "ZenMatch/tile_glow", new Color(1f, 1f, 1f, 0.7f));
        // The glow lies over a tile and is larger than it; as a raycast target it would take the
        // clicks meant for the tiles below.
        glowImage.raycastTarget = false;
        glow.SetActive(false);
        // The component sits on the board, which stays active, and not on the glow object, which
        // starts switched off.
        var hint = board.AddComponent<TileHint>();
        hint.glow = glowImage;

        var ring = PanelBuilder.Node("focusRing", board, Vector2.Zero, new Vector2(TileCover.TileUnit * 1.12f, TileCover.TileUnit * 1.12f));
        var ringImage = PanelBuilder.Picture(ring, "ZenMatch/focus_ring", Color.white);
        // As with the glow, clicks must pass through the ring to the tile it surrounds.
        ringImage.raycastTarget = false;
        ring.SetActive(false);
        var keys = board.AddComponent<BoardKeys>();
        keys.ring = ringImage;
    }

    private static void BuildTray(GameObject root, GameMainController level)
    {
        var tray = Anchored("TrayPanel", root, new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(TrayWidth, TrayHeight));
        PanelBuilder.Picture(tray, "ZenMatch/tray_panel", PanelBuilder.Cream);
        level.cellTrans_x = new float[TraySlots];
        // Left margin that centres seven slots, whose centres span six pitches: (1400 - 960) / 2 =
        // 220. The centres then run 220, 380 and so on to 1180, and the eighth falls at 1340,
        // still inside the panel's width. Changing the number of visible slots means changing this
        // 6 and the 7 in the loop together.
        float first = (TrayWidth - 6f * TraySlotPitch) / 2f;
        for (int i = 0; i < TraySlots; i++)
        {
            // Stored as a distance from the tray's left edge, for the eighth place too, before the
            // loop skips its picture.
            level.cellTrans_x[i] = first + i * TraySlotPitch;
            // Seven places show; the eighth is only ever held for a moment by the match prop.
            if (i >= 7) continue;
            // Child nodes are placed from the tray's centre, so half the width and height are
            // taken off the edge-based values: the first slot goes to x = 220 - 700 = -480 and the
            // seventh to +480.
            var slot = PanelBuilder.Node("slot" + (i + 1).ToString(CultureInfo.InvariantCulture), tray, new Vector2(level.cellTrans_x[i] - TrayWidth / 2f, cellObj.TrayY - TrayHeight / 2f), new Vector2(156f, 170f));
            PanelBuilder.Picture(slot, "ZenMatch/tray_slot", new Color(0.93f, 0.84f, 0.80f)).raycastTarget = false;
        }
        // The tray row covers the tray panel exactly, so a tile keeps its place when a triple is lifted out of the row.
        level.BottonRow = PanelBuilder.Fill("BottonRow", tray);
    }

    private static void BuildTopBar(GameObject root, GameMainController level)
    {
        var top = new Vector2(0.5f, 1f);
        var back = Anchored("backBtn", root, top, new Vector2(-590f, -150f), new Vector2(150f, 150f));
        PanelBuilder.Picture(back, "UI/btn_small_pink", PanelBuilder.Rose);
        Icon(back, "UI/icon_home");
        // The sound is skipped when there is no audio manager, and the click still asks to leave
        // the level.
        PanelBuilder.Clickable(back, () => { AudioMgr.Instance?.PlaySoundByName("Button_Click"); level.AskLeave(); });

        var plate = Anchored("levelPlate", root, top, new Vector2(0f, -150f), new Vector2(420f, 140f));
        PanelBuilder.Picture(plate, "ZenMatch/level_plate", PanelBuilder.Rose).raycastTarget = false;
        var caption = PanelBuilder.Node("caption", plate, new Vector2(-70f, 0f), new Vector2(220f, 110f));
        PanelBuilder.Label(caption, "text", "Level", 52, PanelBuilder.Berry, "LevelPlate");
        // The "1" is only a starting text; the controller keeps this label to write the level
        // number.
        level.level = Figure(PanelBuilder.Node("level", plate, new Vector2(110f, 0f), new Vector2(140f, 110f)), "1", 64);

        var restart = Anchored("restartBtn", root, top, new Vector2(420f, -150f), new Vector2(150f, 150f));
        PanelBuilder.Picture(restart, "UI/btn_small_blue", PanelBuilder.Mint);
        Icon(restart, "UI/icon_retry");
        PanelBuilder.Clickable(restart, () => { AudioMgr.Instance?.PlaySoundByName("Button_Click"); level.RestartBtnClick(); });

        var settings = Anchored("settingBtn", root, top, new Vector2(590f, -150f), new Vector2(150f, 150f));
        PanelBuilder.Picture(settings, "ZenMatch/btn_settings", PanelBuilder.Mint);
        PanelBuilder.Clickable(settings, level.SettingBtnClick);

        var counter = Anchored("groupPlate", root, top, new Vector2(0f, -320f), new Vector2(380f, 120f));
        PanelBuilder.Picture(counter, "ZenMatch/counter_plate", PanelBuilder.Cream).raycastTarget = false;
        var label = PanelBuilder.Node("caption", counter, new Vector2(-60f, 0f), new Vector2(240f, 100f));
        PanelBuilder.Label(label, "text", "Triples", 44, PanelBuilder.Ink, "LevelTriples");
        level.groupNum = Figure(PanelBuilder.Node("groupNum", counter, new Vector2(120f, 0f), new Vector2(120f, 100f)), "0", 60);

        // Shown by the board build on the levels the level document marks hard.
        var hard = Anchored("hardLevel", root, top, new Vector2(430f, -320f), new Vector2(300f, 96f));
        PanelBuilder.Picture(hard, "ZenMatch/hard_tag", Color.white).raycastTarget = false;
        PanelBuilder.HardLevelLabel(hard, 52);
        hard.SetActive(false);
        level.hardLevelTag = hard;
    }

    /// <summary>A number on a plate, in berry, on the node itself (the level rewrites it as play goes on).</summary>
    private static Text Figure(GameObject node, string text, int fontSize)
    {
        var label = node.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = PanelBuilder.Berry;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Puts a 90 by 90 picture in the middle of a button. It ignores raycasts so that a press on
    /// the icon reaches the button, and keeps its proportions if the sprite is not square.
    /// </summary>
    private static void Icon(GameObject button, string picture)
    {
        var icon = PanelBuilder.Node("icon", button, Vector2.Zero, new Vector2(90f, 90f));
        var image = PanelBuilder.Picture(icon, picture, Color.white);
        image.raycastTarget = false;
        image.preserveAspect = true;
    }

    private static void BuildPropButton(GameObject root, GameMainController level)
    {
        var btn = Anchored("matchPropBtn", root, new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(220f, 220f));
        PanelBuilder.Picture(btn, "UI/btn_small_yellow", new Color(1f, 0.86f, 0.45f));
        var center = PanelBuilder.Node("CenterImage", btn, new Vector2(0f, 6f), new Vector2(150f, 150f));
        var centerImage = PanelBuilder.Picture(center, "UI/icon_matchprop", PanelBuilder.Rose);
        centerImage.raycastTarget = false;
        centerImage.preserveAspect = true;

        var count = PanelBuilder.Node("countImage", btn, new Vector2(80f, 80f), new Vector2(90f, 90f));
        PanelBuilder.Picture(count, "UI/badge_count", PanelBuilder.Rose).raycastTarget = false;
        var countText = PanelBuilder.Node("countNum", count, Vector2.Zero, new Vector2(90f, 90f));
        var label = countText.AddComponent<Text>();
        label.text = "0";
        label.fontSize = 48;
        label.color = Color.white;
        label.outlineWidth = 2f;
        label.outlineColor = new Color(0.45f, 0.16f, 0.28f, 0.9f);
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;

        // Shares the count badge's place and size, so it would cover the number if both were
        // shown; it starts hidden.
        var add = PanelBuilder.Node("addImage", btn, new Vector2(80f, 80f), new Vector2(90f, 90f));
        PanelBuilder.Picture(add, "UI/badge_plus", PanelBuilder.Mint).raycastTarget = false;
        add.SetActive(false);

        var stages = btn.AddComponent<StagesButton>();
        // Selects the clear prop for this button; OnClickButton is bound to the same component,
        // which the controller also keeps.
        stages.type = stageType.Clear;
        PanelBuilder.Clickable(btn, stages.OnClickButton);
        level.matchPropBtn = stages;
    }

    /// <summary>
    /// Creates the panel component first, so the switches and buttons can bind to its methods, then
    /// fills its picture fields while building the window, and returns it with its holder hidden.
    /// </summary>
    private static GameSettingPanel BuildSettings(GameObject root, GameMainController level)
    {
        var holder = PanelBuilder.Fill("GameSettingPanel", root);
        var panel = holder.AddComponent<GameSettingPanel>();
        // Made before the window, so it lies behind the window and in front of the rest of the
        // screen.
        var veil = PanelBuilder.Fill("veil", holder);
        PanelBuilder.Picture(veil, null, PanelBuilder.Veil);

        var window = PanelBuilder.Node("settingAnim", holder, Vector2.Zero, new Vector2(1100f, 1640f));
        PanelBuilder.Picture(window, UiSkin.Window, PanelBuilder.Cream);
        window.AddComponent<SettingAnim>();
        panel.settingAnim = window;
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 790f), new Vector2(820f, 190f), "Settings", 72, "Setting");

        // In all three arrays the "on" picture comes first and the "off" picture second; the order
        // must stay the same in each.
        panel.musicSps = new[] { UiSkin.Sprite(UiSkin.MusicOn), UiSkin.Sprite(UiSkin.MusicOff) };
        panel.voiceSps = new[] { UiSkin.Sprite(UiSkin.SoundOn), UiSkin.Sprite(UiSkin.SoundOff) };
        panel.vibrateSps = new[] { UiSkin.Sprite(UiSkin.VibrateOn), UiSkin.Sprite(UiSkin.VibrateOff) };
        (panel.musicImg, panel.musicSetCloseImg) = Switch(window, "music", "Music", "Music", 420f, UiSkin.MusicOn, panel.OnClickBtnMusicCallback);
        (panel.voiceImg, panel.voiceSetCloseImg) = Switch(window, "voice", "Sound", "Sound", 230f, UiSkin.SoundOn, panel.OnClickBtnVoiceCallback);
        (panel.vibrateImg, panel.vibrateSetCloseImg) = Switch(window, "vibrate", "Vibration", "Vibrate", 40f, UiSkin.VibrateOn, panel.OnClickBtnVibrateCallback);

        // These four buttons stand 160 units apart and are 140 high, leaving gaps of 20. The last
        // one ends at -720, 100 units above the window's lower edge at -820, so another button
        // needs a taller window or a closer spacing.
        Wide(window, "privacyBtn", "Privacy", "Privacy", -170f, UiSkin.ButtonPink, panel.OnClickBtnPravicyCallback);
        Wide(window, "contactBtn", "Contact us", "ContactUs", -330f, UiSkin.ButtonGreen, panel.OnClickBtnContactUsCallback);
        Wide(window, "termOfUseBtn", "Terms of use", "TermsOfUse", -490f, UiSkin.ButtonBlue, panel.OnClickBtnTermOfUseCallback);
        Wide(window, "quitBtn", "Leave level", "PauseLeave", -650f, "UI/btn_big_yellow", panel.QuitGame);

        // The window's corner is at (550, 820), so this 130-unit button sticks out 15 units to the
        // right and 5 above it.
        var close = PanelBuilder.Node("closeBtn", window, new Vector2(500f, 760f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Clickable(close, panel.HideGameSetting);
        // Hidden only once everything is built.
        holder.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes the whole row clickable, not just its icon, and returns the icon image and the off
    /// mark for the caller to store in the panel's fields.
    /// </summary>
    private static (Image, Image) Switch(GameObject window, string prefix, string text, string key, float y, string icon, Action onClick)
    {
        var (row, image, offMark) = SettingPanelTemplate.SwitchRow(window, prefix, text, key, y, icon);
        PanelBuilder.Clickable(row, onClick);
        return (image, offMark);
    }

    /// <summary>
    /// Adds a 660 by 140 button centred across the window at height y. The key goes to the label
    /// beside the English text and may be null.
    /// </summary>
    private static void Wide(GameObject window, string name, string text, string? key, float y, string sprite, Action onClick)
    {
        var obj = PanelBuilder.Node(name, window, new Vector2(0f, y), new Vector2(660f, 140f));
        PanelBuilder.Picture(obj, sprite, PanelBuilder.Mint);
        PanelBuilder.Clickable(obj, onClick);
        PanelBuilder.Label(obj, "text", text, 56, PanelBuilder.Ink, key);
    }
}
