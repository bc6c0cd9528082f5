using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tutorial;

/// <summary>
/// The tutorial overlay: darkens everything but one highlighted area, zooms the highlight onto its target, then
/// shows a bobbing arrow and a speech box. Touches outside the highlight are held back.
/// </summary>
public class TutorMgr : Behaviour
{
    public static TutorMgr? instance;

    public bool TutorShowing;
    public bool InTutor;
    public GameObject? allScreenBtn;
    public GameObject? parent;
    public GameObject? focusObj;
    public GameObject? Arrow;
    public GameObject? tutorDialogue;
    public GameObject? LongPressHand;
    public Focus? focus;
    public ArrowDirection arrowDirection;
    public string curContent = "";
    public Vector2 offset;
    public float dialogueOffset;
    public Vector2 arrowPosOffset;
    public string tutorName = "";

    protected override void Start()
    {
        focus = focusObj != null ? focusObj.GetComponent<Focus>() : null;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowArrowWithDialogueTutor(GameObject target, Vector2 size, string content, Sprite? sp, Vector2 _Arrowoffset, float _dialogueOffset, ArrowDirection _arrowDirection)
    {
        InitWindow();
        arrowDirection = _arrowDirection;
        curContent = LanaguageManager.TextOrKey(content);
        offset = _Arrowoffset;
        dialogueOffset = _dialogueOffset;
        focus ??= focusObj != null ? focusObj.GetComponent<Focus>() : null;
        if (focus == null)
        {
            ArrowFocusComplete2();
            return;
        }
        focus.Show(target.transform.position, size, sp, ArrowFocusComplete2);
    }

    private void InitWindow()
    {
        Debug.Log("show tutor: ");
        TutorShowing = true;
        InTutor = true;
        allScreenBtn?.SetActive(false);
        parent?.SetActive(true);
        Arrow?.SetActive(false);
        tutorDialogue?.SetActive(false);
        LongPressHand?.SetActive(false);
        arrowPosOffset = Vector2.Zero;
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.worldCamera = Camera.main;
    }

    public void ArrowFocusComplete2()
    {
        var p = focus?.tutorShowArea?.anchoredPosition ?? Vector2.Zero;
        Arrow?.GetComponent<TutorArrow>()?.Show(p + arrowPosOffset, offset, arrowDirection);
        tutorDialogue?.GetComponent<TutorDIalogue>()?.Show(curContent, p, dialogueOffset, arrowDirection);
        TutorShowing = false;
    }

    /// <summary>
    /// Shows the arrow and the speech box of the step on screen again (they pop up as they first did), for a
    /// player who pressed a key instead of the highlighted place. True when a hint was there to show.
    /// </summary>
    public bool ShowHintAgain()
    {
        if (!InTutor || TutorShowing || parent == null || !parent.activeSelf) return false;
        if (string.IsNullOrEmpty(curContent) && tutorDialogue == null) return false;
        ArrowFocusComplete2();
        return true;
    }

    /// <summary>The step on screen says something else, its speech box popping up with the new text.</summary>
    public void Say(string key)
    {
        if (!InTutor) return;
        curContent = LanaguageManager.TextOrKey(key);
        if (!TutorShowing) ArrowFocusComplete2();
    }

    public void setArrowPosOffset(Vector2 _ArrowPosoffset)
    {
        arrowPosOffset = _ArrowPosoffset;
    }

    public void HideTutor()
    {
        Debug.Log("HideTutor: ");
        parent?.SetActive(false);
        TutorShowing = false;
        InTutor = false;
    }

    public void ShowAllScreenBtn(string _tutorName)
    {
        tutorName = _tutorName;
        allScreenBtn?.SetActive(true);
    }

    public void ClickOnAllScreenBtn()
    {
        HideTutor();
        EventMgr.TutorAllScreenBtnCallBack?.Invoke(tutorName);
    }
}
