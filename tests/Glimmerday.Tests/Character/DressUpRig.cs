/*
 * Sets up the managers, the character and the editor in the order they depend on each other, and
 * gives tests short ways to read the result. Build must run before Controller, Girl or Editor is
 * used, and Dispose clears the singletons for the next test.
 */
using System.Numerics;
using Glimmerday.Tests.Core;
using Glimmerday.Tests.Game;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Game;
using Glimmerday.Story;
using Glimmerday.UI;

using Slot = Glimmerday.Characters.Slot;

namespace Glimmerday.Tests.Character;

/// <summary>The home scene's part in dressing up: the shipped girl built from her bundles, the editor over her.</summary>
public sealed class DressUpRig : IDisposable
{
    public readonly GameTestHost Game = new();
    public CharacterController Controller = null!;
    public EditPanel Editor = null!;
    /// <summary>
    /// Times the editor has asked to go back to the home scene.
    /// </summary>
    public int Backs;
    /// <summary>
    /// Times the event manager's show-completed callback has run.
    /// </summary>
    public int Shows;

    public Glimmerday.Characters.Character Girl => Controller.currentCharacter!;

    public DressUpRig Build(string character = "1", Action? beforeBuild = null)
    {
        FoundationHost.ResetSingletons();
        PlayerSaving.setString(TaskDataMgr.CurrentCharacterKey, character);
        // Runs after the reset and before anything is loaded, so saves made here are seen by the
        // build.
        beforeBuild?.Invoke();
        Game.CreatePanelCanvas();
        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        new GameObject("LanaguageManager").AddComponent<LanaguageManager>();
        Controller = CharacterController.Create(new Vector3(0f, -13f, 0f));
        // A failed load ends the wait too, so a test that needs a built figure can still check
        // loadFailed.
        Assert.True(Game.StepUntilAnswered(() => Controller.currentCharacter is { } c && (c.isBuilt || c.loadFailed) && c.characterUIAssetbundle != null, 10f), "the character was not built");
        Editor = (EditPanel)UIMgr.Instance!.getPanel(nameof(EditPanel))!;
        Editor.InitPanel(Controller, () => Backs++);
        EventMgr.ShowCompletedCallback = () => Shows++;
        return this;
    }

    public void Step(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>The picture a skeleton slot shows now.</summary>
    public string? Showing(string skeletonSlot)
    {
        var skeleton = Girl.playerSpine!.SkeletonComponent!.Skeleton!;
        var slot = skeleton.FindSlot(skeletonSlot)!;
        // Null when the slot is empty or holds something other than a region picture.
        return (slot.Attachment as RegionAttachment)?.Sprite?.name;
    }

    /// <summary>
    /// Looks only in the slot selected now; Single throws if the picture is missing or listed
    /// twice.
    /// </summary>
    public MakeUpCellData Item(string imageName) => Editor.makeUpViews!.makeUpDatas.Single(e => e.imageName == imageName);

    /// <summary>
    /// Reads character 1's key whichever character was built, and gives an empty string when
    /// nothing is saved.
    /// </summary>
    public static string Saved(string boneName) => PlayerSaving.getString(Slot.UseImageKey(boneName, "1"), "");

    public void Dispose()
    {
        Game.Dispose();
        FoundationHost.ResetSingletons();
    }
}
