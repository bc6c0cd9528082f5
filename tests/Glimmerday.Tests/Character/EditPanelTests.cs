/*
 * Drives the dress-up editor over a built character and checks three things together: what the
 * figure shows, what is saved and whether the editor went home. Tapping an item only tries it on;
 * OK saves it or opens a purchase, and cancel returns to the saved look. Tasks enter through
 * OpenPanelByTaskData and end by raising the rig's Backs or Shows count. The first class mostly
 * calls the editor's callbacks directly, while the second sends wheel, pointer and key input
 * through the host.
 */
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday.Tests.Character;

public class EditPanelTests
{
    /// <summary>
    /// Gives a rig with the editor open on the given slot. That slot and the extra ones are marked
    /// unlocked in the save before the build; the caller disposes the rig.
    /// </summary>
    private static DressUpRig Editing(string slot, params string[] unlocked)
    {
        var rig = new DressUpRig().Build(beforeBuild: () =>
        {
            foreach (var s in unlocked.Append(slot)) PlayerSaving.setInteger(EditKeys.UnlockSlot(s, "1"), 1);
        });
        rig.Editor.Show();
        rig.Editor.OpenEditPanelByType(EditMode.Body);
        rig.Editor.SelectSlot(slot);
        return rig;
    }

    /// <summary>
    /// Reads a real row from the game's task table, so the ids used below must exist there.
    /// </summary>
    private static TaskData Task(string id) => new TaskDataMgr().getTaskData(id)!;

    [Fact]
    public void A_slot_offers_its_pictures_from_the_second_on_with_their_lock_rows()
    {
        using var rig = Editing("toushi");
        Assert.Equal(new[] { "toushi2", "toushi3", "toushi4" }, rig.Editor.makeUpViews!.makeUpDatas.Select(e => e.imageName));
        // The index counts from zero over all the pictures of the slot, so toushi2 has 1 because
        // the first picture is left out of the list.
        Assert.Equal(new[] { 1, 2, 3 }, rig.Editor.makeUpViews.makeUpDatas.Select(e => e.slotIdx));
        Assert.Equal((0, 20), (rig.Item("toushi4").unlockType, rig.Item("toushi4").cost));
        // -1 marks an item that is free to use; a locked one carries its lock type and cost, as
        // toushi4 does.
        Assert.Equal(-1, rig.Item("toushi2").unlockType);
    }

    [Fact]
    public void An_empty_mode_says_so_on_a_card_and_a_mode_with_slots_shows_them()
    {
        using var rig = new DressUpRig().Build(beforeBuild: () => PlayerSaving.setInteger(EditKeys.UnlockSlot("toufa", "1"), 1));
        rig.Editor.Show();
        rig.Editor.OpenEditPanelByType(EditMode.Body);
        // The only unlocked slot, toufa, belongs to the make-up mode, so the body and cloth modes
        // have nothing to list and show the hint card.
        Assert.Empty(rig.Editor.bodyUnlockSlot);
        Assert.True(rig.Editor.emptyHintCard!.activeSelf);
        Assert.False(string.IsNullOrWhiteSpace(rig.Editor.emptyHint!.text));
        rig.Editor.OnClickBtnMakeUPCallback();
        Assert.False(rig.Editor.emptyHintCard.activeSelf);
        rig.Editor.OnClickBtnClothCallback();
        Assert.True(rig.Editor.emptyHintCard.activeSelf);
    }

    [Fact]
    public void Trying_on_and_cancelling_leaves_the_saved_look_saved_and_on_screen()
    {
        using var rig = Editing("toufa");
        rig.Editor.OnClickItemCallback(rig.Item("toufa3"));
        Assert.Equal("toufa-hou3", rig.Showing("toufa-hou_huan"));
        Assert.Equal("toufa-qian3", rig.Showing("toufa-qian_huan"));
        // A try-on is stored under its own key with the item's name, apart from the pictures saved
        // for each skeleton slot.
        Assert.Equal("toufa3", PlayerSaving.getString(EditKeys.TrialItem("toufa", "1"), ""));

        rig.Editor.OnClickBtnCancelCallback();
        Assert.Equal("toufa-hou1", rig.Showing("toufa-hou_huan"));
        // Nothing had been confirmed, so cancel puts the figure's first picture back and the save
        // stays empty.
        Assert.Equal("", DressUpRig.Saved("toufa-hou"));
        Assert.True(rig.Editor.chooseModePanel!.activeSelf);

        rig.Editor.SelectSlot("toufa");
        rig.Editor.OnClickItemCallback(rig.Item("toufa2"));
        rig.Editor.OnClickBtnOkCallback();
        // OK writes one picture for each skeleton slot of the item, and the item name once for the
        // whole slot.
        Assert.Equal(("toufa-hou2", "toufa-qian2"), (DressUpRig.Saved("toufa-hou"), DressUpRig.Saved("toufa-qian")));
        Assert.Equal("toufa2", PlayerSaving.getString(EditKeys.UseItem("toufa", "1"), ""));
        Assert.Equal("toufa-hou2", rig.Showing("toufa-hou_huan"));
        // Neither cancel nor OK leaves the editor when no task is running.
        Assert.Equal(0, rig.Backs);
    }

    [Fact]
    public void A_locked_item_is_saved_only_after_its_purchase_and_a_tap_under_the_purchase_changes_nothing()
    {
        using var rig = Editing("lianyiqun");
        // Enough for the price of 30, which leaves the 70 checked below.
        GameSystem.instance.SetMonetary(MoneyType.diamondsMoney, 100);
        rig.Editor.OnClickItemCallback(rig.Item("lianyiqun4"));
        rig.Editor.OnClickBtnOkCallback();
        var buy = (StageBuyPanel)UIPanelMgr.Instance.getPanel(nameof(StageBuyPanel))!;
        Assert.True(rig.Editor.IsPurchaseOpen);
        Assert.Equal("", DressUpRig.Saved("lianyiqun"));
        Assert.Equal("lianyiqun1", rig.Showing("lianyiqun_huan")); // the saved look went back on first

        rig.Editor.OnClickItemCallback(rig.Item("lianyiqun2"));
        Assert.True(rig.Game.Logged("lianyiqun2 tapped while a purchase is open; ignored"));
        // The try-on key must still name lianyiqun4 here, or the purchase would finish with
        // another item on record.
        Assert.Equal("lianyiqun4", PlayerSaving.getString(EditKeys.TrialItem("lianyiqun", "1"), ""));

        buy.OnClickBuyBtn();
        rig.Step(0.1f);
        Assert.Equal(70, GameSystem.instance.GetMonetary(MoneyType.diamondsMoney));
        Assert.Equal(1, PlayerSaving.getInteger(EditKeys.UnlockItem("lianyiqun4"), 0));
        Assert.Equal("lianyiqun4", DressUpRig.Saved("lianyiqun"));
        Assert.Equal("lianyiqun4", rig.Showing("lianyiqun_huan"));
        // After the purchase the list itself is up to date, so the item no longer counts as
        // locked.
        Assert.Equal(-1, rig.Item("lianyiqun4").unlockType);
    }

    [Fact]
    public void A_purchase_closed_unpaid_keeps_the_item_locked_and_the_saved_look()
    {
        using var rig = Editing("lianyiqun");
        // Less than the price of 30. The panel is then closed without paying, so the balance, the
        // lock and the saved look must all stay as they were.
        GameSystem.instance.SetMonetary(MoneyType.diamondsMoney, 5);
        rig.Editor.OnClickItemCallback(rig.Item("lianyiqun4"));
        rig.Editor.OnClickBtnOkCallback();
        ((StageBuyPanel)UIPanelMgr.Instance.getPanel(nameof(StageBuyPanel))!).OnCloseBtn();
        rig.Step(0.1f);
        Assert.False(rig.Editor.IsPurchaseOpen);
        Assert.Equal(0, PlayerSaving.getInteger(EditKeys.UnlockItem("lianyiqun4"), 0));
        Assert.Equal("", DressUpRig.Saved("lianyiqun"));
        Assert.Equal(5, GameSystem.instance.GetMonetary(MoneyType.diamondsMoney));
    }

    [Theory]
    // slot put on, then slot that takes it off: what each shows afterwards
    [InlineData("lianyiqun2", "shangbanshen3", "lianyiqun1", "shangbanshen3", "xiabanshen1")]
    [InlineData("shangbanshen3", "lianyiqun2", "lianyiqun2", "blank", "blank")]
    [InlineData("xiabanshen2", "lianyiqun3", "lianyiqun3", "blank", "blank")]
    public void A_dress_and_a_top_or_bottom_take_each_other_off(string first, string second, string dress, string top, string bottom)
    {
        using var rig = Editing("lianyiqun", "shangbanshen", "xiabanshen");
        foreach (var item in new[] { first, second })
        {
            // Cutting the trailing digit gives the slot: shangbanshen3 belongs to shangbanshen.
            var slot = item.TrimEnd('1', '2', '3', '4');
            rig.Editor.SelectSlot(slot);
            rig.Editor.OnClickItemCallback(rig.Item(item));
            // Each item is confirmed before the next is tried, so the second one has to displace a
            // saved item and not just a try-on.
            rig.Editor.OnClickBtnOkCallback();
        }
        // Putting on a dress blanks both top and bottom. Putting on a top brings back the first
        // picture of the dress slot and of the bottom, as in the first row.
        Assert.Equal((dress, top, bottom), (rig.Showing("lianyiqun_huan"), rig.Showing("shangbanshen_huan"), rig.Showing("xiabanshen_huan")));
        // Saved the same way, so the next build shows the same outfit.
        Assert.Equal(dress, DressUpRig.Saved("lianyiqun"));
    }

    [Fact]
    public void Trying_a_top_over_a_saved_dress_and_cancelling_puts_the_dress_back()
    {
        using var rig = Editing("lianyiqun", "shangbanshen");
        rig.Editor.OnClickItemCallback(rig.Item("lianyiqun3"));
        rig.Editor.OnClickBtnOkCallback();
        rig.Editor.SelectSlot("shangbanshen");
        rig.Editor.OnClickItemCallback(rig.Item("shangbanshen2"));
        // The try-on alone already takes the dress off and gives the bottom its first picture,
        // while the save still holds lianyiqun3.
        Assert.Equal(("lianyiqun1", "shangbanshen2", "xiabanshen1"), (rig.Showing("lianyiqun_huan"), rig.Showing("shangbanshen_huan"), rig.Showing("xiabanshen_huan")));
        rig.Editor.OnClickBtnCancelCallback();
        // Cancel restores the whole outfit, including the blanks that the dress puts on the other
        // two slots.
        Assert.Equal(("lianyiqun3", "blank", "blank"), (rig.Showing("lianyiqun_huan"), rig.Showing("shangbanshen_huan"), rig.Showing("xiabanshen_huan")));
    }

    [Fact]
    public void The_lip_task_plays_kouhong_then_the_dialogue_and_returns_home_after_its_last_page()
    {
        using var rig = new DressUpRig().Build();
        rig.Editor.Show();
        var task = Task("103");
        rig.Editor.OpenPanelByTaskData(task, null);
        // The slot is unlocked and the editor marked open as soon as the task opens, before the
        // player has chosen anything.
        Assert.Equal(1, PlayerSaving.getInteger(EditKeys.UnlockSlot("zuiba", "1"), 0));
        Assert.Equal(1, PlayerSaving.getInteger(EditKeys.EditorOpen("1"), 0));
        // Cancel is hidden during the task, which goes on only once a choice is confirmed.
        Assert.False(rig.Editor.ObjCancel!.activeSelf);

        rig.Editor.OnClickItemCallback(rig.Item("zuiba3"));
        rig.Editor.OnClickBtnOkCallback();
        Assert.Equal("kouhong", rig.Girl.playerSpine!.SkeletonComponent!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // The dialogue must wait for the kouhong animation, so it does not exist yet right after
        // OK.
        Assert.Null(UIPanelMgr.Instance.getPanel(nameof(TaskFinishDialoguePanel)));

        rig.Step(2f);
        var dialogue = (TaskFinishDialoguePanel)UIPanelMgr.Instance.getPanel(nameof(TaskFinishDialoguePanel))!;
        Assert.Equal(2, dialogue.dialogueContent.Length);
        Assert.Equal("zuiba3", rig.Showing("zuiba_huan"));
        Assert.Equal(0, rig.Backs);
        // Gives the first page time to be typed out in full before ShowNext is called.
        rig.Step(2f);
        Assert.Equal(dialogue.dialogueContent[0], dialogue.dialogue!.text);

        dialogue.ShowNext();
        Assert.Equal(0, rig.Backs);
        rig.Step(2f);
        Assert.Equal(dialogue.dialogueContent[1], dialogue.dialogue.text);
        dialogue.ShowNext();
        // ShowNext on the last page is what ends the task: it goes home once and clears
        // curTaskData.
        Assert.Equal(1, rig.Backs);
        Assert.Null(rig.Editor.curTaskData);
    }

    [Fact]
    public void Leaving_a_paid_slot_task_before_choosing_asks_first_and_keeps_the_choice_due_until_one_is_made()
    {
        using var rig = new DressUpRig().Build();
        // The home scene's back key listens as well: Esc on the question is its "stay".
        new GameObject("backKey").AddComponent<BackKey>();
        rig.Editor.Show();
        var task = Task("103");
        rig.Editor.OpenPanelByTaskData(task, null);
        // The choice is due from the moment the task opens, so leaving at any point before OK
        // cannot lose it.
        Assert.Equal("103", EditPanel.DueChoice);

        // Esc asks; Esc again (the question's own back) means stay.
        rig.Game.Host.KeyPress(Key.Escape);
        rig.Step(0.5f);
        var ask = Assert.IsType<LeaveEditorPanel>(UIPanelMgr.Instance.getPanel(nameof(LeaveEditorPanel)));
        Assert.True(ask.gameObject.activeSelf);
        Assert.Equal(0, rig.Backs);
        rig.Game.Host.KeyPress(Key.Escape);
        rig.Step(0.5f);
        Assert.False(ask.gameObject.activeSelf);
        // Closing the question with Esc must not also count as leaving the editor, although the
        // same key opened it.
        Assert.Equal(0, rig.Backs);

        // The back button asks too; leaving goes home with the choice still due.
        rig.Editor.OnClickBtnBackCallback();
        rig.Step(0.5f);
        Assert.True(ask.gameObject.activeSelf);
        ask.OnClickBtnLeave();
        rig.Step(0.5f);
        Assert.Equal(1, rig.Backs);
        // Leaving goes home but does not clear the mark, so the choice can be offered again.
        Assert.Equal("103", EditPanel.DueChoice);

        // Back in the editor for it, a choice made ends the due mark and back no longer asks.
        rig.Editor.Show();
        rig.Editor.OpenPanelByTaskData(task, null);
        rig.Editor.OnClickItemCallback(rig.Item("zuiba3"));
        rig.Editor.OnClickBtnOkCallback();
        // OK alone ends the due state; the task's animation and dialogue need not have finished.
        Assert.Equal("", EditPanel.DueChoice);
        rig.Editor.OnClickBtnBackCallback();
        Assert.Equal(2, rig.Backs);
    }

    [Theory]
    [InlineData("1", 1, 0)]
    [InlineData("2", 0, 1)]
    public void The_show_task_returns_home_or_starts_the_story_show_when_the_character_changed(string savedCharacter, int backs, int shows)
    {
        using var rig = new DressUpRig().Build();
        // The background is handed over hidden; the task shows it at the start and hides it again
        // at the end.
        var background = new GameObject("Show_BG");
        background.SetActive(false);
        rig.Editor.Show();
        rig.Editor.OpenPanelByTaskData(Task("206"), background);
        // The phase advance that follows the task's completion saves the new character at once.
        PlayerSaving.setString(TaskDataMgr.CurrentCharacterKey, savedCharacter);
        Assert.True(background.activeSelf);
        Assert.Equal("suyanzhuangtai", PlayerSaving.getString(Glimmerday.Characters.Character.IdleKey("1"), ""));
        rig.Step(2.5f);
        // The show is still running after 2.5 s, so neither count may have moved.
        Assert.Equal((0, 0), (rig.Backs, rig.Shows));
        rig.Step(1.2f);
        // After 3.7 s exactly one of the two has risen. The figure on screen is character 1, so a
        // saved 1 goes home and a saved 2 starts the story show.
        Assert.Equal((backs, shows), (rig.Backs, rig.Shows));
        Assert.False(background.activeSelf);
    }

    [Theory]
    [InlineData("""{ "id": "q", "TaskType": 0, "AnimName": "moonwalk" }""", "has no animation moonwalk1")]
    [InlineData("""{ "id": "q", "TaskType": 1, "slotName": "wings", "ChangeType": 0 }""", "unlocks slot wings, which character 1 lacks")]
    public void A_task_the_figure_cannot_carry_out_is_logged_and_returns_home(string row, string logged)
    {
        using var rig = new DressUpRig().Build();
        // System.Text.Json skips public fields by default; IncludeFields makes it fill those of
        // the task row.
        var task = System.Text.Json.JsonSerializer.Deserialize<TaskData>(row, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        rig.Editor.Show();
        rig.Editor.OpenPanelByTaskData(task, null);
        rig.Step(0.2f);
        // The first part of an animation carries a 1, which is why a row naming moonwalk is
        // reported as moonwalk1.
        Assert.True(rig.Game.Logged(logged));
        // A task that cannot run must still go home once, or the player would be left in the
        // editor.
        Assert.Equal(1, rig.Backs);
    }

    [Fact]
    public void A_task_of_unknown_type_only_shows_the_editor_at_its_camera_and_says_so()
    {
        using var rig = new DressUpRig().Build();
        var moves = new List<float>();
        // Records the size of each camera move in place of moving a camera.
        rig.Editor.cameraMoveCallback = (_, size) => moves.Add(size);
        rig.Editor.Show();
        rig.Editor.OpenPanelByTaskData(new TaskData { id = "q", TaskType = 9, ChangeType = 1 }, null);
        rig.Step(3f);
        // ChangeType 1 picks the face camera, and the single entry shows that the camera moved
        // just once.
        Assert.Equal(new[] { rig.Editor.faceSize }, moves);
        Assert.True(rig.Game.Logged("task q has unknown type 9"));
        Assert.Equal(0, rig.Backs);
        // The expected name is also the fallback, so this holds when no idle has been saved.
        Assert.Equal("latazhuangtai", PlayerSaving.getString(Glimmerday.Characters.Character.IdleKey("1"), "latazhuangtai"));
    }

    [Fact]
    public void Type_zero_and_three_tasks_play_their_first_part_and_save_the_new_idle()
    {
        using var rig = new DressUpRig().Build();
        rig.Editor.Show();
        rig.Editor.OpenPanelByTaskData(Task("106"), null);
        Assert.Equal("wave1", rig.Girl.playerSpine!.SkeletonComponent!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // The second part is saved as the new idle at once, while the first is still playing, so
        // the idle is kept even if the player leaves early.
        Assert.Equal("wave2", PlayerSaving.getString(Glimmerday.Characters.Character.IdleKey("1"), ""));
        rig.Step(4f);
        Assert.Equal(1, rig.Backs);
        // When wave1 ends the editor goes home and the figure passes into the idle it has just
        // saved.
        Assert.Equal("wave2", rig.Girl.playerSpine.SkeletonComponent.AnimationState.GetCurrent(0)!.Animation.Name);

        rig.Editor.OpenPanelByTaskData(Task("101"), null);
        Assert.Equal("stretch1", rig.Girl.playerSpine.SkeletonComponent.AnimationState.GetCurrent(0)!.Animation.Name);
        // The saved idle need not be the second part of the same animation: task 101 plays
        // stretch1 but stores suyanzhuangtai.
        Assert.Equal("suyanzhuangtai", PlayerSaving.getString(Glimmerday.Characters.Character.IdleKey("1"), ""));
    }
}

/// <summary>
/// Checks the editor under mouse and keyboard, where input passes through the host and can reach
/// more than one listener in the same frame.
/// </summary>
public class EditPanelDesktopTests
{
    /// <summary>
    /// The point is in canvas coordinates, which the tests hand to the host's pointer and wheel
    /// calls as they are.
    /// </summary>
    private static Vector2 Centre(GameObject obj) => obj.rectTransform!.GetCanvasCenter();

    [Fact]
    public void The_wheel_scrolls_the_slot_list_hovering_names_an_item_and_esc_leaves_like_back()
    {
        using var rig = new DressUpRig().Build(beforeBuild: () =>
        {
            // Unlocking all the face slots fills the list, giving the wheel something to scroll.
            foreach (var s in EditPanel.FaceSlots.Split(',')) PlayerSaving.setInteger(EditKeys.UnlockSlot(s, "1"), 1);
        });
        rig.Editor.Show();
        rig.Editor.OpenEditPanelByType(EditMode.Face);
        rig.Step(0.2f);
        var content = rig.Editor.slotViews!.collections!.scrollRect!.content!;
        var before = content.anchoredPosition.Y;
        rig.Game.Host.Scroll(Centre(rig.Editor.slotViews.gameObject), -3f);
        rig.Step(0.5f);
        // A negative wheel step moves down the list, which raises the content's y position.
        Assert.True(content.anchoredPosition.Y > before + 50f, $"the list stayed at {content.anchoredPosition.Y}");

        rig.Editor.SelectSlot("toushi");
        rig.Step(0.2f);
        // Cells are named after their picture, so the path finds the item directly.
        var cell = rig.Game.Host.FindPath("//ObjViews//toushi3")!;
        var tip = cell.transform.Find("hoverTip")!.gameObject;
        Assert.False(tip.activeSelf);
        rig.Game.Host.PointerMove(Centre(cell));
        rig.Step(0.1f);
        Assert.True(tip.activeSelf);
        Assert.Equal("Hair clip 3", tip.GetComponentInChildren<Text>()!.text);
        // A point away from the cell ends the hover, and the tip must go with it.
        rig.Game.Host.PointerMove(new Vector2(10f, 10f));
        rig.Step(0.1f);
        Assert.False(tip.activeSelf);

        rig.Editor.OnClickItemCallback(rig.Item("toushi3"));
        // Esc is pressed during a try-on that was not confirmed: the editor goes home at once, the
        // first picture returns and nothing is saved.
        rig.Game.Host.KeyPress(Key.Escape);
        rig.Step(0.1f);
        Assert.Equal(1, rig.Backs);
        Assert.Equal("toushi1", rig.Showing("toushi_huan") ?? "toushi1");
        Assert.Equal("", DressUpRig.Saved("toushi"));
    }

    [Fact]
    public void Esc_that_closes_an_ad_over_the_editor_leaves_the_editor_and_the_panels_alone()
    {
        using var rig = new DressUpRig().Build();
        // The home scene's back key listens too; both ask in the same frame in which the ad goes.
        new GameObject("backKey").AddComponent<BackKey>();
        rig.Editor.Show();
        var ads = NativeClass.Open(Glimmerday.NativeSdk.Desktop.DesktopAdsManager.ClassName)!.CallStatic<NativeObject>("instance")!;
        // The null is wrapped in an array so that it arrives as one argument; a bare null would
        // stand for the argument list itself.
        ads.Call("initAds", new object?[] { null });
        // Gives the ads time to start before a video is asked for.
        rig.Step(1.5f);
        ads.Call("showRewardVideo", null, "spirit");
        rig.Game.Host.Step();
        rig.Game.Host.KeyPress(Key.Escape);
        rig.Step(0.1f);
        Assert.Null(rig.Game.Host.FindPath("//AdOverlay"));
        // The key press is used up by the ad, so the editor neither goes back nor closes.
        Assert.Equal(0, rig.Backs);
        Assert.True(rig.Editor.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_a_MakeUp_collider_puts_the_second_picture_of_that_slot_on_and_saves_it()
    {
        using var rig = new DressUpRig().Build();
        var camera = new GameObject("Main Camera");
        // The tap is turned into a world point through the main camera, which is looked up by this
        // tag.
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>().orthographicSize = 16f;
        // The object's name tells the controller which slot to change, so it must match a slot of
        // the character.
        var hat = new GameObject("toushi");
        hat.layer = CharacterController.MakeUpLayer;
        hat.AddComponent<BoxCollider2D>().size = new Vector2(4f, 4f);
        // Larger than the hat and at the same place, so the tap hits both colliders and only the
        // layer can decide between them.
        var decoy = new GameObject("xiezi");
        decoy.AddComponent<BoxCollider2D>().size = new Vector2(40f, 40f); // not on the layer: ignored
        rig.Step(0.1f);
        rig.Game.Host.Click(new Vector2(720f, 1280f));
        rig.Step(0.2f);
        // A tap on the figure saves straight away, with no editor open and no OK needed.
        Assert.Equal("toushi2", DressUpRig.Saved("toushi"));
        Assert.Equal("toushi2", rig.Showing("toushi_huan"));
        Assert.Equal("", DressUpRig.Saved("xiezi-zuo"));
    }
}
