using System.Globalization;
using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Tutorial;

namespace Glimmerday.Match;

/// <summary>
/// The in-level tutorial of levels 1 and 2. The saved "ZenMatchTutor" names the next step, and a step runs only in
/// the level whose number it is: "1" in level 1 (the tray, then the bananas, then the board's middle after
/// the first triple), "2" in level 2 (the match-prop button). No step follows "3".
/// </summary>
/// <remarks>
/// Sizes and offsets are in canvas units. An arrow offset is the two distances of the arrow from the highlight's
/// centre along its direction (x: where its bounce starts, y: where it ends); a dialogue offset is how far the
/// speech box sits from that centre.
/// </remarks>
public static class LevelTutorial
{
    /// <summary>Seconds from the board's build to the first step, so the tiles are in place when the veil comes.</summary>
    public const float StartDelaySeconds = 0.3f;

    /// <summary>Level 1, step "1": the tray, highlighted at its own size.</summary>
    public static readonly Vector2 TrayArrowOffset = new(300f, 270f);
    public const float TrayDialogueOffset = 600f;

    /// <summary>Level 1, after the tap anywhere: the second banana in build order.</summary>
    public static readonly Vector2 BananaHighlightSize = new(180f, 510f);
    public static readonly Vector2 BananaArrowOffset = new(300f, 570f);
    public const float BananaDialogueOffset = 600f;

    /// <summary>Level 1, after the first triple: the board's middle.</summary>
    public static readonly Vector2 MiddleHighlightSize = new(1300f, 900f);
    public static readonly Vector2 MiddleArrowOffset = new(300f, 270f);
    public const float MiddleDialogueOffset = 600f;

    /// <summary>Level 2, step "2": the match-prop button, highlighted at its size with its own picture.</summary>
    public static readonly Vector2 PropArrowOffset = new(650f, 430f);
    public const float PropDialogueOffset = 1200f;

    /// <summary>The step the save names, if it belongs to this level; the save moves on to the next step first.</summary>
    public static void ShowStep(GameMainController level)
    {
        var current = SaveKeys.Level.Get().ToString(CultureInfo.InvariantCulture);
        var step = SaveKeys.MatchTutorStep.Get();
        if (current != step) return;
        var tutor = TutorMgr.instance;
        if (step == "1")
        {
            SaveKeys.MatchTutorStep.Set("2");
            var trayPanel = level.BottonRow?.transform.parent?.gameObject;
            if (tutor == null || trayPanel == null) return;
            tutor.ShowArrowWithDialogueTutor(trayPanel, SizeOf(trayPanel), "xinshouyindao04", null, TrayArrowOffset, TrayDialogueOffset, ArrowDirection.FaceBot);
            EventMgr.TutorAllScreenBtnCallBack = level.AllScreenCallBack;
            tutor.ShowAllScreenBtn("1");
        }
        else if (step == "2")
        {
            SaveKeys.MatchTutorStep.Set("3");
            if (tutor == null || level.matchPropBtn == null) return;
            var btn = level.matchPropBtn.gameObject;
            tutor.ShowArrowWithDialogueTutor(btn, SizeOf(btn), "xinshouyindao09", btn.GetComponent<Image>()?.sprite, PropArrowOffset, PropDialogueOffset, ArrowDirection.FaceBotRight);
        }
    }

    /// <summary>
    /// Level 1 after the tap on the full-screen button: the bananas, centred on the second. The box asks for a
    /// banana, and says "another" only once one is in the tray (a resumed board may hold one already).
    /// </summary>
    public static void ShowSecondBanana(GameMainController level)
    {
        if (level.level1Tutorial.Count < 2 || TutorMgr.instance == null) return;
        level.firstBananaTaken = level.BottomGroup.Exists(t => t != null && t.type == objType.Banana);
        var box = BananaHighlight(level);
        // The arrow keeps its distance from the box's top edge however tall the scaled board makes the box.
        var arrow = BananaArrowOffset + new Vector2((box.Y - BananaHighlightSize.Y) / 2f);
        TutorMgr.instance.ShowArrowWithDialogueTutor(level.level1Tutorial[1], box, level.firstBananaTaken ? "xinshouyindao05" : "TutorFirstBanana", null, arrow, BananaDialogueOffset, ArrowDirection.FaceBot);
        level.showLevelTutor = 1;
    }

    /// <summary>
    /// The highlight over level 1's bananas: the box their tiles fill on screen (the board is drawn scaled), with a
    /// small margin, never smaller than <see cref="BananaHighlightSize"/>.
    /// </summary>
    public static Vector2 BananaHighlight(GameMainController level)
    {
        float minY = float.MaxValue, maxY = float.MinValue, w = 0f, h = 0f;
        foreach (var tile in level.level1Tutorial)
        {
            var rect = tile != null ? tile.rectTransform : null;
            if (rect == null) continue;
            float y = tile!.transform.parent != null ? tile.transform.parent.localPosition.Y : 0f;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            w = MathF.Max(w, rect.rect.width);
            h = MathF.Max(h, rect.rect.height);
        }
        if (w <= 0f) return BananaHighlightSize;
        var board = level.layerAry.Length > 0 ? level.layerAry[0].transform.parent : null;
        float scale = board != null ? board.localScale.X : 1f;
        var size = new Vector2(w, maxY - minY + h) * scale + new Vector2(24f, 24f);
        return Vector2.Max(size, BananaHighlightSize);
    }

    /// <summary>Level 1 after the first triple: the board's middle.</summary>
    public static void ShowMiddle(GameMainController level)
    {
        if (level.showLevelTutor != 1) return;
        level.showLevelTutor = 2;
        if (TutorMgr.instance != null && level.midPoint != null)
            TutorMgr.instance.ShowArrowWithDialogueTutor(level.midPoint, MiddleHighlightSize, "xinshouyindao06", null, MiddleArrowOffset, MiddleDialogueOffset, ArrowDirection.FaceBot);
    }

    /// <summary>Level 1's first banana makes the box say "another"; its last hint goes with the next accepted pick.</summary>
    public static void HideAfterPick(GameMainController level)
    {
        if (level.showLevelTutor == 2) TutorMgr.instance?.HideTutor();
        else if (level.showLevelTutor == 1 && !level.firstBananaTaken)
        {
            level.firstBananaTaken = true;
            TutorMgr.instance?.Say("xinshouyindao05");
        }
    }

    /// <summary>The size a highlight takes from a UI object: its rectangle's.</summary>
    public static Vector2 SizeOf(GameObject obj) => obj.rectTransform?.rect.size ?? Vector2.Zero;
}
