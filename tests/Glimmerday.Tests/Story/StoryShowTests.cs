/*
 * Plays small stories written as JSON rows through StoryShowState and its panels, then checks the
 * shipped stories as data. In a "shows" string commas separate steps and bars separate the
 * alternatives within a step; the index of the answer given picks the alternative of the next
 * step. Most tests write rows with Story, start with BeginStory, and move on by clicking buttons
 * or stepping the host's clock. The last test plays nothing: it builds the steps of each shipped
 * story and walks every path through them.
 */
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.UI;


namespace Glimmerday.Tests.Story;

public class StoryShowTests
{
    /// <summary>
    /// DialogueContent, chooses and characterLabelName hold text ids from the fixture's table, so
    /// "hello" is shown as "Hello there" and "who" as "Amy". A row with empty chooses has no
    /// answers and is left through the next button.
    /// </summary>
    private const string Dialogues = """
        [{"id":"ask","IsMainCharacter":true,"characterName":"1","DialogueContent":"hello","chooses":"yes|no","BackgroundSpriteName":"Background/BG2","characterLabelName":"who"},
         {"id":"a","IsMainCharacter":false,"characterName":"mom","DialogueContent":"yes","chooses":"","BackgroundSpriteName":"Background/BG2","characterLabelName":"who"},
         {"id":"b","IsMainCharacter":false,"characterName":"boy","DialogueContent":"no","chooses":"","BackgroundSpriteName":"Background/BG2","characterLabelName":"who"},
         {"id":"three","IsMainCharacter":true,"characterName":"1","DialogueContent":"hello","chooses":"yes|no|maybe","BackgroundSpriteName":"","characterLabelName":"who"}]
        """;

    /// <summary>
    /// Writes all five documents, so a test depends on these rows and not on the shipped ones. The
    /// story is called story1 because a fresh save has story index 1. The conversation holds a text
    /// from the friend, a picture from the player whose value itself contains an underscore, and
    /// one malformed entry. The shows text goes into the JSON unescaped, so it must contain no
    /// quotes.
    /// </summary>
    private static void Story(StoryFixture f, string shows)
    {
        f.Document("StoryShow", "[{\"name\":\"story1\",\"shows\":\"" + shows + "\"}]");
        f.Document("DialogueShowData", Dialogues);
        f.Document("ProfileShowData", "[{\"id\":\"p\",\"CharacterName\":\"1\",\"BackgroundSpriteName\":\"Background/BG2\"}]");
        f.Document("PhoneMessageShowData", "[{\"id\":\"c\",\"name\":\"who\",\"des\":\"who\",\"imageName\":\"friend\",\"dialouge\":\"friend_0_m1|self_1_photo_cake|broken\"}]");
        f.Document("PhoneWarnShowData", "[{\"id\":\"w\",\"onwerName\":\"who\",\"dialougeStr\":\"hello\",\"dialougeImageName\":\"friend\"}]");
    }

    private static void Click(GameObject? button)
    {
        Assert.NotNull(button);
        // Invoking onClick works on a hidden button too, so visibility is checked here; otherwise
        // a test could press what a player cannot see.
        Assert.True(button!.activeInHierarchy, button.name + " is hidden");
        button.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>
    /// Hidden children are searched as well, so Click can report a button as hidden instead of
    /// missing.
    /// </summary>
    private static GameObject? Find(UIPanel panel, string name) =>
        panel.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.gameObject.name == name)?.gameObject;

    /// <summary>
    /// ChoiceBtn0 sets lastChoose to 0 and leads to row a with the "mom" picture; ChoiceBtn1 sets
    /// it to 1 and leads to row b with "boy".
    /// </summary>
    [Theory]
    [InlineData("ChoiceBtn0", "a")]
    [InlineData("ChoiceBtn1", "b")]
    public void A_profile_then_a_question_then_the_branch_the_answer_picks_then_home(string answer, string expected)
    {
        using var f = new StoryFixture();
        Story(f, "ProfileShow_p,DialogueShow_ask,DialogueShow_a|DialogueShow_b");
        var story = f.BeginStory();

        // The card ends on its own, 1.5 s after the figure is ready.
        Assert.True(f.Shown("ProfileShowPanel"));
        var profile = f.Panel<ProfileShowPanel>("ProfileShowPanel");
        // The card's time counts from the figure's arrival, so the wait comes first. After it, 1.4
        // s must leave the story on step 0, and 0.2 s more makes 1.6 s, past the 1.5 s limit.
        Assert.True(f.Game.StepUntilAnswered(() => profile.character != null), string.Join("\n", f.Game.Errors.Concat(f.Game.Infos.Where(l => l.Contains("Spine") && !l.Contains("progress")))));
        f.Game.Host.StepSeconds(1.4f);
        Assert.Equal(0, story.currentStep);
        f.Game.Host.StepSeconds(0.2f);
        Assert.Equal(1, story.currentStep);
        Assert.False(f.Shown("ProfileShowPanel"));

        var dialogue = f.Panel<DialogueShowPanel>("DialogueShowPanel");
        // A question can only be left by answering it, so the next button is hidden.
        Assert.False(dialogue.nextBtn!.activeSelf);
        f.Game.Host.Step(20);
        Assert.Equal("Hello there", dialogue.mainCharacter.dialogue!.text);
        Assert.Equal("Amy", dialogue.mainCharacter.namelbl!.text);
        Click(Find(dialogue, answer));
        Assert.Equal(2, story.currentStep);
        Assert.Equal(expected == "a" ? 0 : 1, story.lastChoose);
        Assert.False(dialogue.mainCharacter.parent!.activeSelf);
        Assert.True(dialogue.sideCharacter.parent!.activeSelf);
        Assert.Equal(expected == "a" ? "mom" : "boy", dialogue.sideCharacter.UICharacter!.GetComponent<Image>()!.sprite?.name);

        // The saved index is still 1 while the last line is on screen and becomes 2 only once the
        // story has ended, so quitting here would not lose the story.
        Assert.Equal(1, PlayerSaving.getInteger("StoryShowIndex", 1));
        Click(dialogue.nextBtn);
        Assert.True(story.Ended);
        // Waits for the new state to have begun as well as to be current, since the scene and
        // panel checks below look at the result of that change.
        Assert.True(f.Game.Host.StepUntil(() => f.Controller.CurrentState is MainSceneState && f.Controller.HasBegun, 2f));
        Assert.Equal(2, PlayerSaving.getInteger("StoryShowIndex", 1));
        Assert.True(f.Game.Logged("故事结束"));
        Assert.Equal("MainScene", SceneManager.GetActiveScene().name);
        // The story's panels went with it.
        Assert.False(UIPanelMgr.Instance.HasPanel("DialogueShowPanel"));
    }

    [Fact]
    public void Bad_entries_are_logged_and_skipped_and_an_answer_without_a_branch_takes_the_first()
    {
        using var f = new StoryFixture();
        // Unknown kind, missing id, a step left empty, then an answer (index 1) before a one-branch step.
        Story(f, "CutScene_x|DialogueShow_nope,DialogueShow_ask,DialogueShow_a,PhoneWarnShow_w");
        var story = f.BeginStory();
        Assert.True(f.Game.Logged("没有这个show, ShowType: CutScene id: x"));
        Assert.True(f.Game.Logged("没有这个show, ShowType: DialogueShow id: nope"));
        // Both alternatives of step 0 were dropped, so the story opens on step 1. The empty step
        // keeps its number, which is why the later steps here are 2 and 3.
        Assert.Equal(1, story.currentStep);

        var dialogue = f.Panel<DialogueShowPanel>("DialogueShowPanel");
        // This answer has index 1, but the next step holds only DialogueShow_a, so index 0 is used
        // and the side character speaks.
        Click(Find(dialogue, "ChoiceBtn1"));
        Assert.True(f.Game.Logged("has no alternative 1, the first is shown"));
        Assert.Equal(2, story.currentStep);
        Assert.True(dialogue.sideCharacter.parent!.activeSelf);

        // A double click reports twice; the second must not skip the notification.
        Click(dialogue.nextBtn);
        // The click already moved the story to step 3, so this second report comes from a panel
        // whose step is over. If it counted, the story would end before the notification was seen.
        dialogue.showNext();
        Assert.Equal(3, story.currentStep);
        Assert.True(f.Shown("PhonePanel"));
        var phone = f.Panel<PhonePanel>("PhonePanel");
        Assert.Equal("Hello there", phone.dialougeText!.text);
        f.Game.Host.StepSeconds(2.5f);
        // By now the notification has faded in; alpha is compared to two decimals.
        Assert.Equal(1f, phone.messageTrans!.alpha, 2);
        Click(phone.checkButton!.gameObject);
        Assert.True(story.Ended);
    }

    /// <summary>
    /// The three cases are text that does not parse, an object where an array is expected, and a
    /// valid list without story1.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"name\":\"story1\"}")]
    [InlineData("[{\"name\":\"story7\",\"shows\":\"DialogueShow_a\"}]")]
    public void A_story_list_that_is_unusable_or_lacks_the_story_goes_home_and_keeps_the_index(string list)
    {
        using var f = new StoryFixture();
        Story(f, "DialogueShow_a");
        // Replaces only the list that Story has just written; the other rows stay good, so the
        // list alone causes the failure.
        f.Document("StoryShow", list);
        var story = f.BeginStory();
        Assert.True(story.Ended);
        Assert.True(f.Game.Host.StepUntil(() => f.Controller.CurrentState is MainSceneState && f.Controller.HasBegun, 2f));
        // The index did not advance, so the story is not counted as told.
        Assert.Equal(1, PlayerSaving.getInteger("StoryShowIndex", 1));
        Assert.True(f.Game.Errors.Count > 0);
    }

    [Fact]
    public void Rows_of_the_wrong_shape_cost_only_themselves()
    {
        using var f = new StoryFixture();
        // Holds a good row, one with text in a true-or-false field, and a bare number. Rows are
        // numbered from 1 in the log, so the bad ones are rows 2 and 3, and the good one must
        // survive both.
        f.Document("DialogueShowData", "[{\"id\":\"ok\",\"IsMainCharacter\":true}, {\"id\":\"bad\",\"IsMainCharacter\":\"sometimes\"}, 7]");
        var rows = StoryShowState.GetDataList<DialogueShowData>("DialogueShowData");
        Assert.Equal("ok", Assert.Single(rows).id);
        Assert.True(f.Game.Logged("DialogueShowData row 2 is unreadable"));
        Assert.True(f.Game.Logged("DialogueShowData row 3 is not an object"));
    }

    [Fact]
    public void A_story_interrupted_half_way_is_told_again_from_its_first_step()
    {
        using var f = new StoryFixture();
        Story(f, "DialogueShow_a,DialogueShow_b");
        var first = f.BeginStory();
        Click(f.Panel<DialogueShowPanel>("DialogueShowPanel").nextBtn);
        Assert.Equal(1, first.currentStep);
        // What a restart does: a fresh state for the same, untold story.
        var again = f.BeginStory();
        // The first state had reached step 1, but only the story index is saved, not the step, so
        // the new state starts at 0.
        Assert.Equal(0, again.currentStep);
        Assert.Equal("story1", again.currentStoryName);
        Assert.Equal(1, PlayerSaving.getInteger("StoryShowIndex", 1));
    }

    [Fact]
    public void Answer_buttons_follow_the_line_and_the_next_button_shows_only_without_answers()
    {
        using var f = new StoryFixture();
        Story(f, "DialogueShow_three,DialogueShow_ask,DialogueShow_a");
        var story = f.BeginStory();
        var dialogue = f.Panel<DialogueShowPanel>("DialogueShowPanel");
        var buttons = dialogue.mainCharacter.ChoiceBtns;
        Assert.Equal(new[] { true, true, true }, buttons.Select(b => b.gameObject.activeSelf));
        Assert.Equal("Maybe", buttons[2].GetComponentInChildren<Text>()!.text);
        // The figure arrives some time after the panel. Without this wait the reference taken next
        // could be null, and the later sameness check would compare null with null.
        Assert.True(f.Game.StepUntilAnswered(() => dialogue.mainCharacter.character != null));
        var figure = dialogue.mainCharacter.character;
        Click(buttons[0].gameObject);
        // The new line has two answers, so the third button left from the previous line must be
        // switched off.
        Assert.Equal(new[] { true, true, false }, buttons.Select(b => b.gameObject.activeSelf));
        Assert.False(dialogue.nextBtn!.activeSelf);
        // The main window keeps the figure it built for the first line.
        Assert.Same(figure, dialogue.mainCharacter.character);
        Click(buttons[0].gameObject);
        // The second click reaches row a, which has no answers, so the next button takes over.
        Assert.True(dialogue.nextBtn.activeSelf);
        Assert.Equal(2, story.currentStep);
    }

    // The player's own messages carry the head of the heroine whose story it is, or the neutral one if she has none.
    [Theory]
    [InlineData("2", "2")]
    [InlineData("nobody", "self")]
    public void A_conversation_shows_texts_and_pictures_in_turn_then_lights_its_button(string heroine, string selfHead)
    {
        using var f = new StoryFixture();
        // The heroine is saved before the story begins, so the conversation is built with her
        // already chosen.
        PlayerSaving.setString(TaskDataMgr.CurrentCharacterKey, heroine);
        Story(f, "PhoneMessageShow_c");
        var story = f.BeginStory();
        // An entry without the two separators is logged and dropped, which leaves two messages to
        // show.
        Assert.True(f.Game.Logged("message \"broken\" is not owner_kind_value"));
        var phone = f.Panel<PhoneDialoguePanel>("PhoneDialoguePanel");
        Assert.Equal("Amy", phone.nameText!.text);
        // Inactive items are left out, so a message counts only once it is visible.
        int Messages() => phone.contentRect!.GetComponentsInChildren<DialougeItem>(false).Length;
        f.Game.Host.StepSeconds(0.45f);
        // The first message must appear between 0.45 s and 0.55 s. The second is due by 2.45 s,
        // the sum of the three waits.
        Assert.Equal(0, Messages());
        f.Game.Host.StepSeconds(0.1f);
        Assert.Equal(1, Messages());
        f.Game.Host.StepSeconds(1.9f);
        var items = phone.contentRect!.GetComponentsInChildren<DialougeItem>(false);
        Assert.Equal(2, items.Length);
        Assert.Equal("Look!", items[0].dialougeText!.text);
        Assert.True(items[1].dialougeImage!.gameObject.activeSelf);
        Assert.False(items[1].dialougeText!.gameObject.activeSelf);
        // The entry was self_1_photo_cake: only the first two underscores separate parts, so the
        // picture name keeps its own.
        Assert.Equal("photo_cake", items[1].dialougeImage!.sprite?.name);
        Assert.Equal(selfHead, items[1].headImage!.sprite?.name);
        f.Game.Host.StepSeconds(3f);
        // After 3 s more the button must be fully opaque, which is the sign that the conversation
        // is over.
        Assert.Equal(1f, phone.sureButton!.GetComponent<Image>()!.color.a, 2);
        Click(phone.sureButton.gameObject);
        Assert.True(story.Ended);
    }

    [Fact]
    public void A_profile_card_whose_figure_never_comes_still_ends()
    {
        using var f = new StoryFixture();
        // Neither the figure nor the background exists. The missing background is only logged, and
        // the card then ends by its time limit; the extra 0.1 s below steps past that limit.
        f.Document("ProfileShowData", "[{\"id\":\"p\",\"CharacterName\":\"nobody\",\"BackgroundSpriteName\":\"Background/None\"}]");
        f.Document("StoryShow", "[{\"name\":\"story1\",\"shows\":\"ProfileShow_p\"}]");
        var story = f.BeginStory();
        Assert.True(f.Game.Logged("Story: no background picture Background/None"));
        f.Game.Host.StepSeconds(ProfileShowPanel.FigureTimeout + 0.1f);
        Assert.True(story.Ended);
        Assert.True(f.Game.Logged("ProfileShowPanel: no figure for character nobody"));
    }

    [Fact]
    public void The_shipped_stories_name_only_rows_pictures_and_texts_that_exist()
    {
        using var f = new StoryFixture();
        // Ends up with the ids that have a text in both languages: the first file fills the set
        // and the second narrows it. A row whose content is empty counts as having no text.
        var texts = new HashSet<string>();
        foreach (var file in new[] { "Config/Lanaguage/English", "Config/Lanaguage/Chinese" })
        {
            var table = System.Text.Json.JsonDocument.Parse(Resources.Load<TextAsset>(file)!.text).RootElement;
            var ids = table.EnumerateArray().Where(e => e.GetProperty("content").GetString() != "").Select(e => e.GetProperty("id").GetString()!).ToHashSet();
            if (texts.Count == 0) texts = ids; else texts.IntersectWith(ids);
        }
        void Text(string key) => Assert.True(texts.Contains(key), "no text for " + key + " in both languages");
        void Picture(string path) => Assert.True(Resources.Load<Sprite>(path) != null, "no picture " + path);

        // No document is written to the data folder in this test, so the lists read here are the
        // shipped ones.
        var stories = StoryShowState.GetDataList<storyShowData>("StoryShow");
        // A story for each change of heroine over the phases, and the opening one.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "story" + n), stories.Select(s => s.name));
        foreach (var s in stories)
        {
            // This state is never given to the controller; it only serves to build steps. The four
            // tables must be filled before BuildSteps, which looks its ids up in them, and
            // ToDictionary throws if a table has the same id twice.
            var state = new StoryShowState(f.Controller);
            state.profileShowDatas = StoryShowState.GetDataList<profileShowTypeData>("ProfileShowData").ToDictionary(r => r.id);
            state.dialogueShowDatas = StoryShowState.GetDataList<DialogueShowData>("DialogueShowData").ToDictionary(r => r.id);
            state.PhoneMessageShowDatas = StoryShowState.GetDataList<PhoneMessageShowData>("PhoneMessageShowData").ToDictionary(r => r.id);
            state.PhoneWarnShowDatas = StoryShowState.GetDataList<PhoneWarnShowData>("PhoneWarnShowData").ToDictionary(r => r.id);
            state.BuildSteps(s.shows);
            var all = state.currentShows.Values.SelectMany(x => x).ToList();
            // BuildSteps skips entries it cannot resolve, so a smaller count reveals a wrong name.
            // For example, "A_x,B_y|B_z" must give 1 + 2 = 3 entries.
            Assert.Equal(s.shows.Split(',').Sum(step => step.Split('|').Length), all.Count);
            // Each story opens with a profile card or a notification, has a conversation with a picture, and at least
            // two questions; once, the answers lead on to different kinds of step.
            Assert.True(state.currentShows[0].All(x => x is ProfileShowType or PhoneWarnShowType), s.name + " opens with neither a card nor a notification");
            Assert.Contains(all, x => x is PhoneMessageShowType m && m.Messages().Any(i => i.dialougeImageName != ""));
            Assert.True(all.Count(x => x is DialogueShowType { Answers: not null }) >= 2, s.name + " asks fewer than two questions");
            // k starts at 1 because each step is checked against the one before it: answers at k -
            // 1 must be followed by at least two different kinds of show at k.
            Assert.Contains(Enumerable.Range(1, state.currentShows.Count - 1), k =>
                state.currentShows[k - 1].Any(x => x is DialogueShowType { Answers: not null }) && state.currentShows[k].Select(x => x.GetType()).Distinct().Count() > 1);
            // From every answer of every step the story goes on to an alternative that exists, step by step, to its end.
            var reached = new HashSet<(int step, int alternative)>();
            var open = new Stack<(int step, int alternative)>();
            // The walk starts at the first alternative of step 0, since no answer has been given
            // yet.
            open.Push((0, 0));
            while (open.Count > 0)
            {
                var (k, c) = open.Pop();
                // A step number equal to the count is the story's end. It is tested before Add so
                // that the end never enters the set, which keeps the final count right. Pairs
                // already seen are dropped, so paths that meet again are walked once.
                if (k == state.currentShows.Count || !reached.Add((k, c))) continue;
                // In play, an answer without a branch falls back to the first alternative; shipped
                // stories must not rely on that, so here it fails.
                Assert.True(c < state.currentShows[k].Count, $"{s.name}: step {k} has no alternative {c}");
                // A show without answers leads on to alternative 0 only. A question with three
                // answers at step 2 opens (3, 0), (3, 1) and (3, 2).
                int answers = state.currentShows[k][c] is DialogueShowType { Answers: { } a } ? a.Length : 1;
                for (int v = 0; v < answers; v++) open.Push((k + 1, v));
            }
            // Every alternative is played by some answer.
            Assert.Equal(state.currentShows.Values.Sum(x => x.Count), reached.Count);

            foreach (var show in all)
            {
                // Each kind of show refers to its texts and pictures in its own way, so each has
                // its own checks.
                switch (show)
                {
                    case ProfileShowType p:
                        Picture(p.BackgroundSpriteName); Text("ProfileName" + p.CharacterName); Text("ProfileIntro" + p.CharacterName); break;
                    case DialogueShowType d:
                        Picture(d.BackgroundSpriteName); Text(d.DialogueContent); Text(d.characterLabelName);
                        foreach (var a in d.Answers ?? Array.Empty<string>()) Text(a);
                        // The side character is shown as a picture of this name; the main
                        // character is a figure built separately, so no picture is asked for.
                        if (!d.IsMainCharacter) Picture("CharacterImage/" + d.characterName);
                        break;
                    case PhoneMessageShowType m:
                        Text(m.name); Text(m.des); Picture("HeadImage/" + m.imageName);
                        foreach (var i in m.Messages())
                        {
                            Picture("HeadImage/" + i.onwerName);
                            // An empty text marks a picture message, so exactly one of the two is
                            // looked up.
                            if (i.dialougeStr != "") Text(i.dialougeStr); else Picture("HeadImage/" + i.dialougeImageName);
                        }
                        break;
                    case PhoneWarnShowType w:
                        Text(w.onwerName); Text(w.dialougeStr); Picture("HeadImage/" + w.dialougeImageName); break;
                }
            }
        }
        // Catches errors that the loading and building above reported to the host without
        // throwing.
        Assert.Empty(f.Game.Errors);
        // The remote copies are the shipped ones.
        var repo = Glimmerday.Tests.Core.FoundationHost.RepoRoot;
        // The files are compared as whole texts, so even a difference in spacing fails; both
        // copies have to be changed together.
        foreach (var name in new[] { "StoryShow", "ProfileShowData", "DialogueShowData", "PhoneMessageShowData", "PhoneWarnShowData" })
            Assert.Equal(File.ReadAllText(Path.Combine(repo, "assets/Resources/Config/storyShow", name + ".json")), File.ReadAllText(Path.Combine(repo, "content/story", name + ".json")));
    }
}
