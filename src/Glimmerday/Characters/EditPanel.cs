using System.Collections;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Figures;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Sdk;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Characters;

/// <summary>
/// The dress-up editor: changes the current character's look one dress-up slot at a time, in body or face mode,
/// and carries out completed story tasks (animations, newly unlocked slots).
/// </summary>
public class EditPanel : UIPanel
{
    public const string FaceSlots = PlayerPrefsKey.faceSlot;
    public const string BodySlots = PlayerPrefsKey.bodySlot;
    public const string MakeUpAnimations = "saihong|saihong,meimao|meimao,yanying|yanying,zuiba|kouhong";
    public const string ShowAnim = "zhanshi";
    public const string BareIdle = "suyanzhuangtai";
    public static readonly Color TabBrown = new(0.47058824f, 0.23137255f, 0.05882353f, 1f);

    public GameObject? chooseModePanel;
    public GameObject? choosePanel;
    public UISlotListViews? slotViews;
    public UIMakeupListViews? makeUpViews;
    public GameObject? ObjOK;
    public GameObject? ObjCancel;
    public GameObject? ObjViewBG;
    public GameObject? ObjViews;

    /// <summary>Shown in place of an empty slot list: what unlocks the first slot.</summary>
    public Text? emptyHint;
    public GameObject? emptyHintCard;
    public const string EmptyUnlockKey = "EditEmptyUnlock", EmptyLaterKey = "EditEmptyLater";

    public Image? clothImg, faceImg;
    public Sprite?[] clothSps = new Sprite?[2];
    public Sprite?[] faceSps = new Sprite?[2];
    public Image? clothIcon, faceIcon;
    public Text? clothText, faceText;

    /// <summary>The face camera, framed for the window's shape each time it is used (<see cref="EditorFraming"/>).</summary>
    public Vector3 faceCamera = new(0f, -1.2f, -10f);
    /// <summary>The outfit camera: the scene's own view of the room, the one home returns to.</summary>
    public Vector3 bodyCamera = new(0f, 0f, -10f);
    public float faceSize = 13f;
    public float bodySize = WorldView.OrthographicSize;
    public Action<Vector3, float>? cameraMoveCallback;
    /// <summary>The room behind her (the home background): the face camera never slides its edge into view.</summary>
    public Engine.World.SpriteRenderer? room;

    [NonSerialized] private Vector2 _framedFor;
    [NonSerialized] private EditMode? _framedMode;

    public CharacterController? character;
    public Action? onClickBackCallback;

    public List<UnLockSlotData> faceUnlockSlot = new();
    public List<UnLockSlotData> bodyUnlockSlot = new();
    public Dictionary<string, string> slotAnimDict = new();
    public List<string> faceSlot = new();
    public List<string> bodySlot = new();
    public MakeUpCellData? currentSelectInfo;
    public GameObject? bg;
    public string currentAnimName = Character.DefaultIdle;
    public BackPanelType backType = BackPanelType.Edit;
    public TaskData? curTaskData;
    /// <summary>The slot task whose choice is still to be made, if any.</summary>
    public static string DueChoice => SaveKeys.SlotChoiceDue.Get();
    public EditMode type;

    /// <summary>The purchase panel opened for a locked item; taps on items wait while it is up.</summary>
    [NonSerialized] private UIPanel? _purchase;

    /// <summary>
    /// The story's answer to "which task unlocks the first of these slots next" (character, slots, whether a slot is
    /// unlocked), or null when there is no story data. The root installs it, so the editor never names the story.
    /// </summary>
    public static Func<string, ICollection<string>, Func<string, bool>, TaskData?> NextSlotUnlock = static (_, _, _) => null;

    private static string CurrentName => CharacterController.characterName;
    private Character? Figure => character != null ? character.currentCharacter : null;

    public override void Init()
    {
        base.Init();
        faceSlot = new List<string>(FaceSlots.Split(','));
        bodySlot = new List<string>(BodySlots.Split(','));
    }

    public void InitPanel(CharacterController controller, Action back)
    {
        character = controller;
        onClickBackCallback = back;
    }

    /// <summary>Whether the character can be dressed; if not the editor says so and closes.</summary>
    private bool CharacterReady => Figure is { isBuilt: true, playerSpine: not null } figure && figure.CharacterSlots.Count > 0;

    private bool CheckCharacterReady()
    {
        if (CharacterReady) return true;
        Debug.LogError("EditPanel: character " + CurrentName + " is not ready to be dressed (its bundles are missing); the editor closes");
        var pop = UIMgr.Instance?.getPanel("PopPanel") as PopPanel;
        if (pop != null)
        {
            pop.SetContent(LanaguageManager.Instance?.GetLocalizedValue("EditLoadFailed") ?? "", 2f);
            UIMgr.Instance!.ShowPanel(pop);
        }
        onBack();
        return false;
    }

    public void OpenEditPanelByType(EditMode mode)
    {
        if (!CheckCharacterReady()) return;
        SetPanelShow(0);
        SetModeBtnState(mode);
        SetCameraState(mode);
        OpenMode(mode);
        ObjCancel?.SetActive(true);
        backType = BackPanelType.Edit;
        currentAnimName = Character.SavedIdle(CurrentName);
    }

    public void OpenPanelByTaskData(TaskData task, GameObject? showBg)
    {
        curTaskData = task;
        backType = BackPanelType.Task;
        bg = showBg;
        currentAnimName = Character.SavedIdle(CurrentName);
        if ((TaskKind)task.TaskType == TaskKind.UnlockSlot) SaveKeys.SlotUnlocked.Of(task.slotName, CurrentName).Set(1);
        if (!CharacterReady)
        {
            // The task is paid for and done: what it earns is kept for when her wardrobe can be opened (a heroine
            // whose figure did not download), the slot's choice offered again from the task list.
            switch ((TaskKind)task.TaskType)
            {
                case TaskKind.UnlockSlot: SaveKeys.SlotChoiceDue.Set(task.id); break;
                case TaskKind.NewIdle: SaveKeys.IdleAnimation.Of(CurrentName).Set(task.AnimName + "2"); break;
                case TaskKind.ShowAnimation or TaskKind.OneOffAnimation: SaveKeys.IdleAnimation.Of(CurrentName).Set(BareIdle); break;
            }
            CheckCharacterReady();
            return;
        }
        InitSlotList();
        var mode = (EditMode)task.ChangeType;
        SetCameraState(mode);
        switch ((TaskKind)task.TaskType)
        {
            case TaskKind.NewIdle:
                SetPanelShow(-1);
                currentAnimName = task.AnimName + "2";
                CommonEnding(task);
                break;
            case TaskKind.UnlockSlot:
                if (Figure!.GetSlots(task.slotName) is not { Count: > 0 })
                {
                    // A slot the figure does not have can never be dressed; the player would be stuck here.
                    Debug.LogError("EditPanel: task " + task.id + " unlocks slot " + task.slotName + ", which character " + CurrentName + " lacks; back home");
                    // Nor is its choice offered again from the task list.
                    if (DueChoice == task.id) SaveKeys.SlotChoiceDue.Delete();
                    onBack();
                    return;
                }
                if (SaveKeys.EditorOpened.Of(CurrentName).Get() == 0) SaveKeys.EditorOpened.Of(CurrentName).Set(1);
                // Paid for, unlocked, not yet dressed: until the player picks something the task offers this again.
                SaveKeys.SlotChoiceDue.Set(task.id);
                SetModeBtnState(mode);
                ObjCancel?.SetActive(false);
                SelectSlot(task.slotName);
                OpenMode(mode);
                break;
            case TaskKind.ShowAnimation:
                SetPanelShow(-1);
                currentAnimName = BareIdle;
                SaveKeys.IdleAnimation.Of(CurrentName).Set(currentAnimName);
                bg?.SetActive(true);
                PlayAnimByName(task.AnimName, false, 0f, OnAnimCompletedCallback);
                break;
            case TaskKind.OneOffAnimation:
                SetPanelShow(-1);
                currentAnimName = BareIdle;
                CommonEnding(task);
                break;
            default:
                Debug.LogError("EditPanel: task " + task.id + " has unknown type " + task.TaskType + "; only the editor is shown");
                break;
        }
    }

    private void CommonEnding(TaskData task)
    {
        SaveKeys.IdleAnimation.Of(CurrentName).Set(currentAnimName);
        PlayAnimByName(task.AnimName + "1", false, 0f, OnAnimCompletedCallback);
    }

    public void OpenMode(EditMode mode)
    {
        InitSlotList();
        FillSlotList(mode);
    }

    private void FillSlotList(EditMode mode)
    {
        if (slotViews == null) return;
        if (slotViews.isInit) slotViews.CleanData();
        var list = mode == EditMode.Face ? faceUnlockSlot : bodyUnlockSlot;
        slotViews.InitData(list);
        ShowEmptyHint(list.Count == 0 ? EmptyHint(mode == EditMode.Face ? faceSlot : bodySlot) : null);
    }

    /// <summary>
    /// What an empty list says: which task of the story unlocks the first slot of this mode, so the player knows
    /// where to go instead of facing a blank column.
    /// </summary>
    public static string EmptyHint(List<string> slots)
    {
        var next = NextSlotUnlock(CurrentName, slots,
            slot => SaveKeys.SlotUnlocked.Of(slot, CurrentName).Get() == 1);
        if (next == null) return LanaguageManager.Text(EmptyLaterKey);
        var caption = LanaguageManager.Text(next.taskinfo);
        return string.Format(LanaguageManager.Text(EmptyUnlockKey), caption.Length > 0 ? caption : next.taskinfo);
    }

    private void ShowEmptyHint(string? text)
    {
        emptyHintCard?.SetActive(text != null);
        if (text != null && emptyHint != null) emptyHint.text = text;
    }

    public void InitSlotList()
    {
        FillUnlocked(faceUnlockSlot, faceSlot);
        FillUnlocked(bodyUnlockSlot, bodySlot);
        foreach (var pair in MakeUpAnimations.Split(','))
        {
            var parts = pair.Split('|');
            if (parts.Length != 2 || slotAnimDict.ContainsKey(parts[0])) continue;
            slotAnimDict[parts[0]] = parts[1];
        }
    }

    private void FillUnlocked(List<UnLockSlotData> list, List<string> names)
    {
        list.Clear();
        var asset = Figure?.characterUIAssetbundle;
        foreach (var name in names)
        {
            if (SaveKeys.SlotUnlocked.Of(name, CurrentName).Get() != 1) continue;
            list.Add(new UnLockSlotData { unLockSlotName = name, imageName = name, onClickCallback = SelectSlot, asset = asset });
        }
    }

    public void SelectSlot(string slotName)
    {
        var figure = Figure;
        var slots = figure?.GetSlots(slotName);
        if (figure == null || slots == null || slots.Count == 0) return;
        SaveKeys.EditorTrial.Of(slotName, CurrentName).Delete();
        var inUse = SaveKeys.EditorItem.Of(slotName, CurrentName).Get();
        ObjOK?.SetActive(inUse != slotName + "1");

        var entries = new List<MakeUpCellData>();
        for (int i = 1; i < slots[0].MakeUpObjs.Count; i++)
        {
            var entry = new MakeUpCellData
            {
                slotIdx = i, slotName = slotName, slots = slots, imageName = slotName + (i + 1),
                asset = figure.characterUIAssetbundle, onClickItemCallback = OnClickItemCallback,
            };
            var row = figure.GetItemData(entry.imageName);
            if (row != null) { entry.unlockType = row.unlockType; entry.cost = row.cost; }
            entries.Add(entry);
        }
        currentSelectInfo = null;
        SetPanelShow(1);
        ObjViews?.SetActive(true);
        ObjViewBG?.SetActive(true);
        if (makeUpViews != null)
        {
            if (makeUpViews.isInit) makeUpViews.CleanData();
            makeUpViews.InitData(entries);
            var scroll = makeUpViews.collections?.scrollRect;
            if (scroll != null) scroll.horizontal = false;
        }
    }

    /// <summary>True while the purchase panel for a locked item is on screen.</summary>
    public bool IsPurchaseOpen => _purchase != null && _purchase.gameObject.activeInHierarchy;

    public void OnClickItemCallback(MakeUpCellData entry)
    {
        if (IsPurchaseOpen)
        {
            // The purchase on screen is for the item chosen before; a second choice under it would change what it sells.
            Debug.Log("EditPanel: " + entry.imageName + " tapped while a purchase is open; ignored");
            return;
        }
        var particles = ParticleMgr.OfRoot();
        if (particles != null)
        {
            var eyes = Figure?.boneRoot?.Find("yanjing_huan");
            if (type != EditMode.Body && eyes != null) particles.CreateChangeClothParticle(eyes.gameObject);
            else if (character != null) particles.CreateChangeClothParticle(character.gameObject);
        }
        currentSelectInfo = entry;
        SaveKeys.EditorTrial.Of(entry.slotName, CurrentName).Set(entry.imageName);
        ObjOK?.SetActive(true);
        ObjCancel?.SetActive(backType == BackPanelType.Edit);
        makeUpViews?.RefreshCurrentItemList();
        SelectItem(entry);
    }

    public void OnClickBtnOkCallback()
    {
        PlayBtnSound();
        DoMakeUp();
        var entry = currentSelectInfo;
        if (entry == null) return;
        if (SaveKeys.ItemUnlocked.Of(entry.imageName).Get() == 1 && entry.unlockType == 0) entry.unlockType = -1;
        if (entry.unlockType != 0)
        {
            SetCurrentItemUseState();
            return;
        }
        if (IsPurchaseOpen) return;
        var buy = UIMgr.Instance?.getPanel("StageBuyPanel") as StageBuyPanel;
        if (buy == null)
        {
            Debug.LogError("EditPanel: no purchase panel; " + entry.imageName + " stays locked");
            return;
        }
        buy.InitPanel(entry.asset?.LoadAsset<Sprite>(entry.imageName), "UI12", entry.cost, OnItemUnLockCompletedCallback, stageType.none);
        UIMgr.Instance!.ShowPanel(buy);
        _purchase = buy;
        Resources.UnloadUnusedAssets();
    }

    public void OnItemUnLockCompletedCallback()
    {
        var entry = currentSelectInfo;
        if (entry == null) return;
        SaveKeys.ItemUnlocked.Of(entry.slotName + (entry.slotIdx + 1)).Set(1);
        SetCurrentItemUseState();
        makeUpViews?.RefreshCurrentItemList();
    }

    public void SetCurrentItemUseState()
    {
        var entry = currentSelectInfo;
        var figure = Figure;
        if (entry == null || figure == null) return;
        foreach (var slot in entry.slots)
            SaveKeys.SlotImage.Of(slot.boneName, CurrentName).Set(slot.boneName + (entry.slotIdx + 1));
        SaveKeys.EditorItem.Of(entry.slotName, CurrentName).Set(entry.slotName + (entry.slotIdx + 1));
        OutfitRule.SaveAfterConfirm(figure, entry.slotName);
        if (curTaskData != null && DueChoice == curTaskData.id) SaveKeys.SlotChoiceDue.Delete();
        PlayerPrefs.Save();
        if (entry.slotName.Contains("shangbanshen") || entry.slotName.Contains("xiabanshen"))
        {
            var particles = ParticleMgr.OfRoot();
            if (particles != null && character != null) particles.CreateConfirmChangeClothParticle(character.gameObject);
        }
        if (slotAnimDict.TryGetValue(entry.slotName, out var anim))
        {
            SetPanelShow(-1);
            PlayAnimByName(anim, false, 0f, OnMakeUpAnimCompletedCallback);
            return;
        }
        FinishItem(false);
    }

    /// <summary>
    /// The end of a confirmed item, once it is saved: after a make-up animation the idle plays again
    /// (<paramref name="playIdle"/>), the item stays on, and the editor goes back (to the slot list when it was opened
    /// from the edit button, home after a task), after the task's finishing dialogue when the task has one.
    /// </summary>
    private void FinishItem(bool playIdle)
    {
        if (playIdle) PlayAnimByName(currentAnimName, false, 0f, null);
        var entry = currentSelectInfo;
        if (curTaskData == null || string.IsNullOrEmpty(curTaskData.taskDialogue))
        {
            if (entry != null) SelectItem(entry);
            CheckBackType();
            return;
        }
        var dialogue = UIMgr.Instance?.getPanel("TaskFinishDialoguePanel") as TaskFinishDialoguePanel;
        if (dialogue == null)
        {
            Debug.LogError("EditPanel: no TaskFinishDialoguePanel; the task ends without its dialogue");
            if (entry != null) SelectItem(entry);
            CheckBackType();
            return;
        }
        dialogue.setContent(curTaskData.taskDialogue);
        UIMgr.Instance!.ShowPanel(dialogue);
        ObjOK?.SetActive(false);
        ObjCancel?.SetActive(false);
        ObjViewBG?.SetActive(false);
        ObjViews?.SetActive(false);
        if (entry != null) SelectItem(entry);
        EventMgr.taskDialogueFinishCallBack = CheckBackType;
    }

    public void OnMakeUpAnimCompletedCallback(SpineAnimData data) => FinishItem(true);

    public void OnAnimCompletedCallback(SpineAnimData data)
    {
        PlayAnimByName(currentAnimName, true, 0f, null);
        if (data.animName == ShowAnim) StartCoroutine(WaitShow());
        else onBack();
    }

    public IEnumerator WaitShow()
    {
        yield return new WaitForSeconds(1f);
        bg?.SetActive(false);
        if (SaveKeys.CurrentCharacter.Get() == CharacterController.characterName) onBack();
        else EventMgr.ShowCompletedCallback?.Invoke();
    }

    public void OnClickBtnCancelCallback()
    {
        PlayBtnSound();
        DoMakeUp();
        PlayAnimByName(currentAnimName, false, 0f, null);
        CheckBackType();
    }

    public void OnClickBtnBackCallback()
    {
        PlayBtnSound();
        // A slot paid for and not yet dressed: ask first; leaving keeps the choice due for later.
        if (ChoosingDueSlot && UIMgr.Instance?.getPanel("LeaveEditorPanel") is LeaveEditorPanel ask)
        {
            ask.Ask(Leave);
            UIMgr.Instance.ShowPanel(ask);
            return;
        }
        Leave();
    }

    /// <summary>Back leaves the look as saved: an item only tried on comes off again.</summary>
    private void Leave()
    {
        DoMakeUp();
        onBack();
    }

    private bool ChoosingDueSlot => backType == BackPanelType.Task && curTaskData is { } task && (TaskKind)task.TaskType == TaskKind.UnlockSlot && DueChoice == task.id;

    private static bool Asking => UIPanelMgr.Instance.getPanel("LeaveEditorPanel") is { } p && p.gameObject.activeInHierarchy;

    public void OnClickBtnClothCallback() => SwitchMode(EditMode.Body);

    public void OnClickBtnMakeUPCallback() => SwitchMode(EditMode.Face);

    private void SwitchMode(EditMode mode)
    {
        PlayBtnSound();
        SetModeBtnState(mode);
        SetCameraState(mode);
        FillSlotList(mode);
    }

    public void SetPanelShow(int n)
    {
        chooseModePanel?.SetActive(n == 0);
        choosePanel?.SetActive(n == 1);
    }

    public void SetModeBtnState(EditMode mode)
    {
        type = mode;
        if (clothImg != null) clothImg.color = clothImg.color.WithAlpha(mode == EditMode.Body ? 1f : 0f);
        if (faceImg != null) faceImg.color = faceImg.color.WithAlpha(mode == EditMode.Face ? 1f : 0f);
        if (clothText != null) clothText.color = mode == EditMode.Body ? Color.white : TabBrown;
        if (faceText != null) faceText.color = mode == EditMode.Face ? Color.white : TabBrown;
        if (clothIcon != null) clothIcon.sprite = clothSps[mode == EditMode.Body ? 0 : 1];
        if (faceIcon != null) faceIcon.sprite = faceSps[mode == EditMode.Face ? 0 : 1];
    }

    public void SetCameraState(EditMode mode)
    {
        FrameFace();
        _framedMode = mode;
        if (mode != EditMode.Body) cameraMoveCallback?.Invoke(faceCamera, faceSize);
        else cameraMoveCallback?.Invoke(bodyCamera, bodySize);
    }

    /// <summary>Frames the face camera for the canvas as it is now.</summary>
    public void FrameFace()
    {
        var canvas = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize : new Vector2(1440f, DesignHeight);
        _framedFor = canvas;
        var feet = character != null ? character.transform.position : new Vector3(0f, -13f, 0f);
        float roomHalf = float.PositiveInfinity;
        if (room != null && room.sprite is { } picture && picture.pixelsPerUnit > 0)
            roomHalf = picture.nativeSize.X / picture.pixelsPerUnit * Math.Abs(room.transform.lossyScale.X) / 2f;
        (faceCamera, faceSize) = EditorFraming.Face(canvas, feet, roomHalf);
    }

    // The window can change shape while the editor is open: the camera follows, as the panel's layout does.
    protected override void LateUpdate()
    {
        if (_framedMode is not { } mode) return;
        var canvas = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize : new Vector2(1440f, DesignHeight);
        if (canvas != _framedFor) SetCameraState(mode);
    }

    public void SelectItem(MakeUpCellData entry)
    {
        Figure?.Wear(entry.slotName, entry.slotIdx);
    }

    public void DoMakeUp()
    {
        var entry = currentSelectInfo;
        var figure = Figure;
        if (entry == null || figure == null) return;
        if (entry.slotName == OutfitRule.Dress || OutfitRule.IsTopOrBottom(entry.slotName)) OutfitRule.PutSavedOutfitOn(figure);
        else figure.PutSavedOn(entry.slotName);
    }

    public void PlayAnimByName(string animName, bool loop, float delay, Action<SpineAnimData>? callback)
    {
        var spine = Figure?.playerSpine;
        if (spine == null) return;
        if (spine.SkeletonComponent?.Skeleton?.Data.FindAnimation(animName) == null)
        {
            // A task naming an animation the figure lacks must still finish, or the editor would wait for ever.
            Debug.LogError("EditPanel: character " + CurrentName + " has no animation " + animName + "; it is skipped");
            if (callback != null)
            {
                var data = new SpineAnimData { animName = animName };
                StartCoroutine(CallNextFrame(() => callback(data)));
            }
            return;
        }
        spine.DoAnim(animName, loop, delay, callback);
    }

    private static IEnumerator CallNextFrame(Action action)
    {
        yield return null;
        action();
    }

    public void CheckBackType()
    {
        if (backType == BackPanelType.Edit) SetPanelShow(0);
        else onBack();
    }

    public void onBack()
    {
        SetCameraState(0);
        _framedMode = null;
        onClickBackCallback?.Invoke();
        curTaskData = null;
    }

    protected override void Update()
    {
        // On the desktop Esc leaves the editor as its back button does; a dialogue or purchase on top keeps Esc.
        if (!BackButton.EscPressed()) return;
        if (IsPurchaseOpen || Asking || UIPanelMgr.Instance.getPanel("TaskFinishDialoguePanel") is { } d && d.gameObject.activeInHierarchy) return;
        OnClickBtnBackCallback();
    }
}
