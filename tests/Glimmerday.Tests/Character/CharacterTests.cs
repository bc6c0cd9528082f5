/*
 * Covers what a character does while it is being built: grouping skeleton slots, putting saved
 * pictures back on and coping with missing bundles. Saved values are written through the rig's
 * beforeBuild hook, because the figure reads them during the build. The last test leaves the rig
 * unbuilt and assembles the loaders, figure and controller itself, so that it can ask for a
 * character that cannot load.
 */
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Prefabs;
using Glimmerday.UI;
using Slot = Glimmerday.Characters.Slot;

namespace Glimmerday.Tests.Character;

public class CharacterTests
{
    [Fact]
    public void Slots_group_by_name_with_hyphenated_skeleton_slots_joining_their_dress_up_slot()
    {
        using var rig = new DressUpRig().Build();
        var hair = rig.Girl.GetSlots("toufa")!;
        // One dress-up slot can span several skeleton slots: toufa covers both toufa-hou and
        // toufa-qian, and each keeps its own numbered pictures.
        Assert.Equal(new[] { "toufa-hou", "toufa-qian" }, hair.Select(s => s.boneName));
        Assert.Equal(new[] { "toufa-hou1", "toufa-hou2", "toufa-hou3", "toufa-hou4" }, hair[0].MakeUpObjs.Select(m => m.spriteName));
        Assert.All(hair, s => Assert.Equal("toufa", s.characterSlotName));
        Assert.Equal(16, rig.Girl.CharacterSlots.Count);
        Assert.NotNull(rig.Girl.boneRoot!.Find("yanjing_huan"));
        Assert.Equal(30, rig.Girl.GetItemData("lianyiqun4")!.cost);
        // A picture without item data gives null, so callers must check before reading a cost.
        Assert.Null(rig.Girl.GetItemData("lianyiqun2"));
    }

    [Fact]
    public void The_saved_picture_goes_back_on_when_built_and_without_one_the_figure_keeps_its_own()
    {
        using var rig = new DressUpRig().Build(beforeBuild: () =>
        {
            PlayerSaving.setString(Slot.UseImageKey("toushi", "1"), "toushi3");
            // A picture the art no longer has: logged, and the figure's own stays.
            PlayerSaving.setString(Slot.UseImageKey("xiezi-zuo", "1"), "xiezi-zuo9");
        });
        Assert.Equal("toushi3", rig.Showing("toushi_huan"));
        Assert.Equal("toushi3", rig.Girl.GetSlots("toushi")![0].currentMakeUpObj!.spriteName);
        Assert.Equal("mianshi1", rig.Showing("mianshi_huan"));
        Assert.Equal("xiezi-zuo1", rig.Showing("xiezi-zuo_huan"));
        Assert.True(rig.Game.Logged("saved picture xiezi-zuo9 of xiezi-zuo no longer exists"));
        // A failed lookup leaves the stored name alone; the build does not overwrite it with the
        // picture shown instead.
        Assert.Equal("xiezi-zuo9", DressUpRig.Saved("xiezi-zuo"));
    }

    [Fact]
    public void A_saved_dress_loads_over_a_saved_top_and_bottom_whichever_was_saved_last()
    {
        using var rig = new DressUpRig().Build(beforeBuild: () =>
        {
            PlayerSaving.setString(Slot.UseImageKey("shangbanshen", "1"), "shangbanshen2");
            PlayerSaving.setString(Slot.UseImageKey("lianyiqun", "1"), "lianyiqun3");
        });
        // The dress wins over the stored top, and the blank picture covers the bottom as well,
        // although nothing was saved for it.
        Assert.Equal("lianyiqun3", rig.Showing("lianyiqun_huan"));
        Assert.Equal("blank", rig.Showing("shangbanshen_huan"));
        Assert.Equal("blank", rig.Showing("xiabanshen_huan"));
    }

    [Fact]
    public void Without_its_bundles_a_character_is_still_reported_and_the_editor_says_so_and_closes()
    {
        // Build is not called, since it would load character 1; only the rig's game host and its
        // clean-up are used.
        using var rig = new DressUpRig();
        int ready = 0;
        Glimmerday.Engine.Core.GameObject? obj = null;
        rig.Game.CreatePanelCanvas();
        var downloader = new Glimmerday.Engine.Core.GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        obj = Glimmerday.Engine.Core.EngineObject.Instantiate(Glimmerday.Engine.Assets.Resources.Load<Glimmerday.Engine.Core.GameObject>(CharacterTemplate.Path)!);
        var girl = obj.GetComponent<Glimmerday.Characters.Character>()!;
        girl.Init("7", () => ready++);
        // The ready callback fires on failure too, so code waiting for it goes on and has to look
        // at loadFailed.
        Assert.True(rig.Game.StepUntilAnswered(() => ready > 0, 10f));
        Assert.True(girl.loadFailed);

        var controller = CharacterController.Create(System.Numerics.Vector3.Zero);
        controller.currentCharacter = girl;
        var editor = (EditPanel)UIMgr.Instance!.getPanel(nameof(EditPanel))!;
        int backs = 0;
        editor.InitPanel(controller, () => backs++);
        // The editor gives up by calling this back action, so each refused opening below raises
        // the count by one.
        editor.OpenEditPanelByType(EditMode.Body);
        Assert.Equal(1, backs);
        Assert.True(rig.Game.Logged("is not ready to be dressed"));

        // A task paid for meanwhile keeps what it earns: the slot opens and its choice is offered again later; a
        // new idle is kept.
        var name = CharacterController.characterName;
        // The unlock is stored although the figure cannot be dressed, and the task id is kept as
        // the choice still due.
        editor.OpenPanelByTaskData(new TaskData { id = "601", TaskType = (int)TaskKind.UnlockSlot, slotName = "toufa", ChangeType = 1 }, null);
        Assert.Equal(2, backs);
        Assert.Equal(1, SaveKeys.SlotUnlocked.Of("toufa", name).Get());
        Assert.Equal("601", SaveKeys.SlotChoiceDue.Get());
        // The stored idle is the second part of the animation: stretch becomes stretch2.
        editor.OpenPanelByTaskData(new TaskData { id = "602", TaskType = (int)TaskKind.NewIdle, AnimName = "stretch" }, null);
        Assert.Equal(3, backs);
        Assert.Equal("stretch2", SaveKeys.IdleAnimation.Of(name).Get());
    }
}
