/*
 * Tests the two story windows that show a speaker: one with a full animated character, one with a
 * single picture. Start prepares a host with loaders and translated text, and each test fills in a
 * window's fields by hand as a scene would. ShowCharacter sets the figure and the name label,
 * while setDialogue followed by the showDialogeAnim coroutine types a line into the dialogue
 * label.
 */
using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;
using Glimmerday.Tests.Core;
using Glimmerday.Tests.Game;
using Slot = Glimmerday.Characters.Slot;

namespace Glimmerday.Tests.Character;

public class CharacterWindowTests
{
    /// <summary>
    /// An empty behaviour whose only use is to give the tests an object to start coroutines on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Returns only once the translations are ready, because labels turn keys into text through
    /// LanaguageManager. The singletons are reset before the new managers are created, and the
    /// caller must dispose the returned game.
    /// </summary>
    private static (GameTestHost game, Runner runner, GameObject canvas) Start()
    {
        var game = new GameTestHost();
        FoundationHost.ResetSingletons();
        var canvas = new GameObject("canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        new GameObject("LanaguageManager").AddComponent<LanaguageManager>();
        Assert.True(game.StepUntilAnswered(() => LanaguageManager.Instance is { isReady: true }, 10f));
        return (game, canvas.AddComponent<Runner>(), canvas);
    }

    private static Text Label(GameObject parent, string name)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        obj.transform.SetParent(parent.transform, false);
        return obj.AddComponent<Text>();
    }

    [Fact]
    public void The_main_window_builds_its_figure_once_in_the_saved_look_and_later_lines_change_only_the_label()
    {
        var (game, runner, canvas) = Start();
        using var host = game;
        // Both the picture and the idle are stored before ShowCharacter, since the figure takes
        // its saved look while it is built.
        PlayerSaving.setString(Slot.UseImageKey("toushi", "1"), "toushi2");
        PlayerSaving.setString(Glimmerday.Characters.Character.IdleKey("1"), "suyanzhuangtai");
        var figure = EngineObject.Instantiate(Resources.Load<GameObject>(CharacterTemplate.UIPath)!, canvas.transform);
        var window = new MainCharacterWindow { UICharacter = figure, namelbl = Label(canvas, "name"), dialogue = Label(canvas, "line") };

        window.ShowCharacter("1", "story_title_1");
        Assert.True(game.StepUntilAnswered(() => window.character is { isBuilt: true }, 10f));
        var girl = window.character!;
        Assert.Equal("A Brand-New Morning", window.namelbl!.text);
        Assert.Equal(new Vector2(0f, -432f), figure.rectTransform!.anchoredPosition);
        // The negative x scale mirrors the figure; its size is 0.7 in both directions.
        Assert.Equal(new Vector3(-0.7f, 0.7f, 1f), figure.transform.localScale);
        // Track 0 holds the idle, which must loop to keep the figure moving for as long as the
        // window is open.
        var entry = girl.playerSpine!.SkeletonComponent!.AnimationState!.GetCurrent(0)!;
        Assert.Equal(("suyanzhuangtai", true), (entry.Animation.Name, entry.Loop));
        var toushi = girl.playerSpine.SkeletonComponent.Skeleton!.FindSlot("toushi_huan")!;
        Assert.Equal("toushi2", (toushi.Attachment as RegionAttachment)!.Sprite!.name);

        // Asking for character 2 changes the name label only: the same object stays and remains
        // character 1.
        window.ShowCharacter("2", "story_title_3");
        // A few frames give a second build the chance to show itself, if one had been started.
        game.Host.Step(5);
        Assert.Same(girl, window.character);
        Assert.Equal("1", girl.CharacterName);
        Assert.Equal("A New Friend", window.namelbl.text);
        Assert.NotNull(runner);
    }

    [Fact]
    public void A_line_types_one_character_a_frame_and_an_untranslated_key_types_nothing()
    {
        var (game, runner, canvas) = Start();
        using var host = game;
        var picture = new GameObject("picture", typeof(RectTransform));
        picture.AddComponent<Image>();
        var window = new SideCharacterWindow { UICharacter = picture, namelbl = Label(canvas, "name"), dialogue = Label(canvas, "line") };
        window.ShowCharacter("mom", "slot_toufa");
        Assert.Equal("mom", picture.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("Hair", window.namelbl!.text);

        window.setDialogue("slot_shoulian"); // "Bracelet"
        runner.StartCoroutine(window.showDialogeAnim());
        // The first letter appears as soon as the coroutine starts, before any frame. Three frames
        // then add three more, giving Brac, and the eight letters are complete after seven.
        Assert.Equal("B", window.dialogue!.text);
        game.Host.Step(3);
        Assert.Equal("Brac", window.dialogue.text);
        game.Host.Step(10);
        Assert.Equal("Bracelet", window.dialogue.text);
        Assert.Equal(1, window.sentenceIndex);

        window.setDialogue("no_such_line");
        runner.StartCoroutine(window.showDialogeAnim());
        game.Host.Step(3);
        Assert.Equal("", window.dialogue.text);
        // A key without a translation still counts as a finished sentence, so the dialogue can
        // move on.
        Assert.Equal(2, window.sentenceIndex);
    }
}
