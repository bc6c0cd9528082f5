/*
 * Checks home, its panel and its Esc handling without going through the splash. Most tests build a
 * HomeFixture, write the saves they need, call Begin to enter a MainSceneState, then call the
 * handlers a tap would reach and look at the controller's current state, the open panels and the
 * saves. The fixture comes first because it opens the data folder that the saves go to; level,
 * tutorial phase and character are written before home is built where home has to start from them.
 * Panels open and close over several frames, so time is stepped between an action and a check on
 * its outcome.
 */
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.Tutorial;
using Glimmerday.UI;


namespace Glimmerday.Tests.Home;

public class HomeSceneTests
{
    /// <summary>
    /// Enters home and waits for it to begin, since setState returns before the scene is ready.
    /// PanelsBuilt is asserted here because callers use mainScenePanel without a further check.
    /// </summary>
    private static MainSceneState Begin(HomeFixture f)
    {
        var state = new MainSceneState(f.Driver.Controller);
        f.Driver.Controller.setState(state, "MainScene", false);
        Assert.True(f.Game.Host.StepUntil(() => f.Driver.Controller.HasBegun, 2f));
        Assert.True(state.PanelsBuilt);
        return state;
    }

    /// <summary>
    /// Each row gives the phase and level saved before home, the text keys expected from three
    /// successive calls of ShowTutor, and the phase saved at the end. An empty key means that the
    /// call showed nothing.
    /// </summary>
    [Theory]
    // First visit: task button, then the task panel, then the play button; the phase moves on at the first step.
    [InlineData("1", 1, new[] { "xinshouyindao01", "xinshouyindao02", "xinshouyindao03" }, "2")]
    // Back from the first won level: task button and task panel again.
    [InlineData("2", 2, new[] { "xinshouyindao07", "xinshouyindao08", "" }, "3")]
    // Any other level than the phase: no tutorial at all.
    [InlineData("3", 5, new[] { "", "", "" }, "3")]
    public void The_home_tutorial_runs_the_steps_of_its_phase(string phase, int level, string[] expected, string phaseAfter)
    {
        using var f = new HomeFixture();
        PlayerSaving.setString("TutorPhase", phase);
        PlayerSaving.setInteger("zenMatchLevel", level);
        var state = Begin(f);
        var tutor = TutorMgr.instance!;
        // The second step points into the task panel, which the first step's button has opened.
        UIMgr.Instance!.ShowPanel(UIMgr.Instance.getPanel("TaskPanel")!);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Cleared before each call, so a step that shows nothing is recorded as empty and not
            // as the text of the step before.
            tutor.curContent = "";
            state.ShowTutor(0.2f);
            // Longer than the 0.2 delay given to ShowTutor, so the step has run when its text is
            // read.
            f.Game.Host.StepSeconds(0.3f);
            seen.Add(tutor.curContent);
        }
        // The keys go through the same text lookup as the game, so rewording the tutorial does not
        // break the test.
        Assert.Equal(expected.Select(k => k == "" ? "" : StoryArt.Localise(k)), seen);
        Assert.Equal(phaseAfter, PlayerSaving.getString("TutorPhase", "1"));
    }

    [Fact]
    public void Play_with_no_energy_opens_the_energy_panel_and_beyond_the_last_level_says_so()
    {
        using var f = new HomeFixture();
        var state = Begin(f);
        // The level is playable here, so the missing energy alone must stop the game from
        // starting.
        StrengthData.SaveStrengthData(0);
        state.OnClickBtnPlayCallback();
        Assert.True(UIPanelMgr.Instance.HasPanel("StrengthPanel"));
        Assert.Same(state, f.Driver.Controller.CurrentState);

        // With energy restored, the next refusal can come from the level alone: 35 is one above
        // the saved maximum of 34.
        StrengthData.SaveStrengthData(5);
        PlayerSaving.setInteger("maxLevel", 34);
        PlayerSaving.setInteger("zenMatchLevel", 35);
        state.OnClickBtnPlayCallback();
        var pop = Assert.IsType<PopPanel>(UIPanelMgr.Instance.getPanel("PopPanel"));
        Assert.Equal(StoryArt.Localise("Common01"), pop.content!.text);
        Assert.Equal(1.5f, pop.time);
        Assert.Same(state, f.Driver.Controller.CurrentState);

        // Level 3 with energy left passes both checks. The count of 1 below also shows that the
        // two refused presses were not counted.
        PlayerSaving.setInteger("zenMatchLevel", 3);
        state.OnClickBtnPlayCallback();
        Assert.IsType<ZenMatchGameState>(f.Driver.Controller.CurrentState);
        Assert.Equal(1, PlayerSaving.getInteger("addUpLevel", 0));
    }

    [Fact]
    public void A_hard_level_is_marked_on_the_play_button_and_a_level_left_mid_play_resumes_without_energy()
    {
        using var f = new HomeFixture();
        PlayerSaving.setInteger("zenMatchLevel", 20);
        var state = Begin(f);
        var tag = state.mainScenePanel!.hardLevelTag!;
        // Checks the whole chain of parents, so a tag switched on inside a hidden part of the
        // panel would not pass.
        Assert.True(tag.activeInHierarchy);
        Assert.Equal("Hard level", tag.GetComponentInChildren<Text>()!.text);
        PlayerSaving.setInteger("zenMatchLevel", 21);
        // The mark is worked out when the panel is initialised, so changing the saved level is not
        // enough. The empty callbacks will do, as no button is pressed through them.
        state.mainScenePanel.InitPanel(() => { }, () => { }, () => { });
        Assert.False(tag.activeSelf);

        // No energy, but level 21 was paid for and left mid-play: Play resumes it.
        StrengthData.SaveStrengthData(0);
        // The record's level equals the current level, 21, which is what lets Play go on with no
        // energy and without opening the energy panel.
        Glimmerday.Match.BoardSave.Write(new Glimmerday.Match.BoardSave.Record { Level = 21 });
        state.OnClickBtnPlayCallback();
        Assert.IsType<ZenMatchGameState>(f.Driver.Controller.CurrentState);
        Assert.False(UIPanelMgr.Instance.HasPanel("StrengthPanel"));
    }

    [Fact]
    public void The_first_press_of_play_gives_thirty_minutes_of_unlimited_energy_once()
    {
        using var f = new HomeFixture();
        var timer = TimerSystem.Instance!;
        // The clock is set and then stopped, so no time passes between the readings and the sums
        // can be compared exactly.
        f.Game.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 10, 0, 0));
        f.Game.Host.Clock.FollowsFrames = false;
        float before = timer.UnlimitedTime;
        MainScenePanel.FirstFree30MinStrength();
        // Thirty minutes are 30 * 60 = 1800 seconds, added to whatever was there before.
        Assert.Equal(before + 1800f, timer.UnlimitedTime);
        Assert.Equal("alreadyGet", PlayerSaving.getString("firstFree30MinStrength", ""));
        // The mark saved by the first call makes this one log a message and add nothing.
        MainScenePanel.FirstFree30MinStrength();
        Assert.Equal(before + 1800f, timer.UnlimitedTime);
        Assert.True(f.Game.Logged("已经领取过了免费送30分钟体力..."));
    }

    [Fact]
    public void The_hooks_hand_a_task_to_the_editor_save_a_new_character_and_leave_for_the_story()
    {
        using var f = new HomeFixture();
        var state = Begin(f);
        // Entering home fills these static hooks; other code reaches the home state through them.
        Assert.NotNull(EventMgr.taskComplete);
        // The hook saves the new character under this exact key, whose spelling must stay as it is
        // for existing saves to be found.
        EventMgr.ChangeCharacterCallBack!("2");
        Assert.Equal("2", PlayerSaving.getString("currentChararcter", "1"));
        // Leaving for the story also ends the home state. Its hooks and its panel must go with it,
        // since a static delegate left behind would still call into a state that has ended.
        EventMgr.ShowCompletedCallback!();
        Assert.IsType<StoryShowState>(f.Driver.Controller.CurrentState);
        // The hooks went with the home state.
        Assert.Null(EventMgr.taskComplete);
        Assert.False(UIPanelMgr.Instance.HasPanel("MainScenePanel"));
    }

    [Fact]
    public void The_hand_points_at_tasks_when_one_can_be_paid_else_at_play_and_never_from_level_ten()
    {
        using var f = new HomeFixture();
        PlayerSaving.setString("TutorPhase", "9");
        var state = Begin(f);
        var home = state.mainScenePanel!;
        // Adds the difference to 100, so the purse holds exactly 100 whatever it started with.
        // That covers the fixture's first task, which costs 40.
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 100 - f.Coins);
        home.CheckHandTutorShow();
        Assert.True(home.anim!.activeSelf);
        Assert.Equal(home.leftTrans!.transform.position, home.anim.transform.position);
        // Takes away all the coins. No task can be paid now, so the hand moves from the left
        // button to the right one.
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, -f.Coins);
        home.CheckHandTutorShow();
        Assert.Equal(home.rightTrans!.transform.position, home.anim.transform.position);

        // Once the player has opened the tasks, the hand no longer points at them; it still points at play.
        home.OnClickBtnTask();
        Assert.False(home.anim.activeSelf);
        // The task panel needs these frames to finish opening before it is closed, and the same
        // again afterwards before home counts as shown.
        f.Game.Host.StepSeconds(0.6f);
        ((Glimmerday.Story.TaskPanel)UIPanelMgr.Instance.getPanel("TaskPanel")!).OnClickBtnCloseCallback();
        f.Game.Host.StepSeconds(0.6f);
        Assert.True(home.isShow);
        // Again enough for a task, as in the first case, but the tasks have been opened since, so
        // the hand stays away instead of moving to play.
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 100);
        home.CheckHandTutorShow();
        Assert.False(home.anim.activeSelf);
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, -100);
        home.CheckHandTutorShow();
        Assert.True(home.anim.activeSelf);
        Assert.Equal(home.rightTrans!.transform.position, home.anim.transform.position);

        // The hand is hidden first, so the check is that level 10 does not bring it back. The
        // purse is still empty, the case that showed it at play a moment ago, which leaves the
        // level as the one difference.
        home.HideAnim();
        PlayerSaving.setInteger("zenMatchLevel", 10);
        home.CheckHandTutorShow();
        Assert.False(home.anim.activeSelf);
    }

    [Fact]
    public void Every_home_button_answers_a_tap_and_the_counters_open_the_store_and_the_diamond_offer()
    {
        using var f = new HomeFixture();
        var state = Begin(f);
        f.Game.Host.StepSeconds(0.5f);
        // A fresh save starts in the tutorial, whose veil would otherwise lie over the home panel.
        TutorMgr.instance!.HideTutor();
        var home = state.mainScenePanel!.gameObject;
        // The home panel is a clone of its template: a tap wired only on the template would be lost here.
        foreach (var button in home.GetComponentsInChildren<Button>())
            Assert.True(button.onClick.listenerCount > 0, button.gameObject.name + " does nothing when tapped");

        // Single throws unless exactly one button has the name, so a renamed or doubled counter
        // fails here.
        Button Counter(string name) => home.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);
        Counter("coinCounter").onClick.Invoke();
        Assert.True(UIPanelMgr.Instance.getPanel("StorePanel")!.gameObject.activeSelf);
        Counter("diamondCounter").onClick.Invoke();
        Assert.True(UIPanelMgr.Instance.getPanel("ADSDiamondsPanel")!.gameObject.activeSelf);
    }

    [Fact]
    public void Esc_closes_the_panel_in_front_and_at_home_asks_before_quitting()
    {
        using var f = new HomeFixture();
        var state = Begin(f);
        f.Game.Host.StepSeconds(0.5f);
        TutorMgr.instance!.HideTutor();
        state.OnClickBtnTaskCallback();
        // Opening the tasks can raise the next tutorial step, so the veil is hidden a second time;
        // with it up, Back would do nothing.
        TutorMgr.instance.HideTutor();
        var tasks = UIPanelMgr.Instance.getPanel("TaskPanel")!;
        Assert.True(tasks.gameObject.activeSelf);
        // True means that the press was used. The panel closes over the following frames, hence
        // the wait before it is checked.
        Assert.True(BackKey.Back());
        f.Game.Host.StepSeconds(0.6f);
        Assert.False(tasks.gameObject.activeSelf);
        Assert.True(state.mainScenePanel!.isShow);

        // With no panel left in front of home, the same key now opens the question about quitting.
        Assert.True(BackKey.Back());
        var quit = UIPanelMgr.Instance.getPanel("QuitPanel")!;
        Assert.True(quit.gameObject.activeSelf);
        // Esc again is "no": the question goes, the game stays.
        Assert.True(BackKey.Back());
        f.Game.Host.StepSeconds(0.6f);
        Assert.False(quit.gameObject.activeSelf);
        Assert.False(f.Game.Host.QuitRequested);

        // Behind the tutorial's veil Esc does nothing.
        state.mainScenePanel.ShowTaskBtnTutor("xinshouyindao01");
        // False tells the caller that the press was not used, so neither a panel nor the quit
        // question answers it.
        Assert.False(BackKey.Back());
    }

    [Fact]
    public void Esc_under_an_ad_or_the_payment_sheet_goes_to_the_overlay_and_never_to_the_panel_beneath()
    {
        using var f = new HomeFixture();
        // A phase with no tutorial step, so the tutorial's veil never holds the key.
        PlayerSaving.setString("TutorPhase", "3");
        PlayerSaving.setInteger("zenMatchLevel", 5);
        var state = Begin(f);
        // This component turns a key press into Back. Here the key goes through the host's input,
        // because the overlays have to get it before the game does.
        new GameObject("backKey").AddComponent<BackKey>();
        state.OnClickBtnTaskCallback();
        var tasks = UIPanelMgr.Instance.getPanel("TaskPanel")!;
        // Each press also steps 0.6 seconds, enough for a panel to close if the key reached it by
        // mistake. That time counts towards the ad's close delay as well.
        void Esc() { f.Game.Host.KeyPress(Key.Escape); f.Game.Host.StepSeconds(0.6f); }

        var ads = NativeClass.Open(Glimmerday.NativeSdk.Desktop.DesktopAdsManager.ClassName)!.CallStatic<NativeObject>("instance")!;
        // Wrapped in an array because a bare null would be taken as the whole argument list and
        // not as one null argument.
        ads.Call("initAds", new object?[] { null });
        f.Game.Host.StepSeconds(1.5f);
        ads.Call("showInterstitial", null, "");
        f.Game.Host.Step();
        // Within its close delay the interstitial keeps the key and stays.
        Esc();
        Assert.NotNull(f.Game.Host.FindPath("//AdOverlay"));
        Assert.True(tasks.gameObject.activeSelf);
        // With the 0.6 seconds already spent this passes the close delay, so the next Esc removes
        // the ad while the task panel beneath stays open.
        f.Game.Host.StepSeconds(3f);
        Esc();
        Assert.Null(f.Game.Host.FindPath("//AdOverlay"));
        Assert.True(tasks.gameObject.activeSelf);

        // Created before the service is initialised, so that it is there to record the messages
        // the service sends.
        var iap = Glimmerday.Tests.Sdk.SdkReceiver.Create(Glimmerday.NativeSdk.Desktop.DesktopPurchaseService.Receiver);
        var service = NativeClass.Open(Glimmerday.NativeSdk.Desktop.DesktopPurchaseService.ClassName)!.CallStatic<NativeObject>("instance")!;
        service.Call("initialize", """[{"id":"gd.diamonds.small","type":0,"price":0.99}]""");
        f.Game.Host.StepSeconds(0.7f);
        service.Call("initiatePurchase", "gd.diamonds.small");
        f.Game.Host.Step();
        Esc();
        Assert.Null(f.Game.Host.FindPath("//PaymentSheet"));
        // Esc on the payment sheet counts as a cancelled purchase and must be reported exactly
        // once; Single fails on none and on two.
        Assert.Contains("UserCancelled", iap.Of("OnPurchaseFailedNative").Single());
        Assert.True(tasks.gameObject.activeSelf);

        // With nothing over the game Esc is the game's again.
        Esc();
        Assert.False(tasks.gameObject.activeSelf);
    }

    [Fact]
    public void A_camera_move_glides_to_its_target_in_half_a_second_and_holds_the_tutorial_until_then()
    {
        using var f = new HomeFixture();
        var state = Begin(f);
        var camera = Camera.main!;
        var start = camera.transform.position;
        float size = camera.orthographicSize;
        state.MoveCamera(new System.Numerics.Vector3(2f, 6f, -10f), 8f);
        // Asked for with no delay, so the camera move is the one thing left to hold the tutorial
        // back.
        state.ShowTutor(0f);
        f.Game.Host.StepSeconds(0.25f);
        // After 0.25 of the 0.5 seconds the camera is about halfway: 3 of the 6 units up, and the
        // size near the mean of the old one and 8. The ranges allow for frames that do not land on
        // the exact middle.
        Assert.InRange(camera.transform.position.Y, start.Y + 2.5f, start.Y + 3.5f);
        Assert.InRange(camera.orthographicSize, (size + 8f) / 2 - 0.6f, (size + 8f) / 2 + 0.6f);
        Assert.True(state.showTutor);
        // 0.25 + 0.3 = 0.55 seconds, past the end of the move. The exact comparisons below require
        // it to finish on the target itself and not merely close to it.
        f.Game.Host.StepSeconds(0.3f);
        Assert.Equal(new System.Numerics.Vector3(2f, 6f, -10f), camera.transform.position);
        Assert.Equal(8f, camera.orthographicSize);
        // The waiting tutorial notices the end of the move in a later frame, and showTutor drops
        // once it has gone ahead.
        f.Game.Host.Step(2);
        Assert.False(state.showTutor);
    }

    /// <summary>
    /// Character "9" has no room of her own and gets the same one as "1".
    /// </summary>
    [Theory]
    [InlineData("2", "Garden")]
    [InlineData("1", "BG2")]
    [InlineData("9", "BG2")]
    public void Home_is_built_with_the_current_characters_own_room(string character, string room)
    {
        using var f = new HomeFixture();
        SaveKeys.CurrentCharacter.Set(character);
        // Enters the state without Begin, which would step on until home has begun and could miss
        // the first frame with a background.
        f.Driver.Controller.setState(new MainSceneState(f.Driver.Controller), "MainScene", false);
        // The frame the scene is there: before her room's download (which fails here) could have put anything in.
        Assert.True(f.Game.Host.StepUntil(() => GameObject.Find("BG") != null, 2f));
        Assert.Equal(room, GameObject.Find("BG")!.GetComponent<SpriteRenderer>()!.sprite?.name);
    }

    /// <summary>
    /// Unlike the room in the test above, the lookup for an unknown character gives null here and
    /// not a default picture.
    /// </summary>
    [Theory]
    [InlineData("2", "Garden")]
    [InlineData("1", "BG2")]
    [InlineData("9", null)]
    public void Offline_a_characters_home_falls_back_to_her_profile_cards_backdrop(string character, string? picture)
    {
        using var f = new HomeFixture();
        Assert.Equal(picture, MainSceneState.OfflineBackground(character)?.name);
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("1", false)]
    public void Offline_a_heroine_whose_figure_did_not_come_is_explained_once_on_home(string character, bool told)
    {
        using var f = new HomeFixture();
        SaveKeys.CurrentCharacter.Set(character);
        f.Driver.Controller.setState(new MainSceneState(f.Driver.Controller), "MainScene", false);
        // Her figure's download fails (the content server is unreachable here); the first heroine's is shipped.
        Assert.Equal(told, f.Game.StepUntilAnswered(() => f.Game.Logged("the figure bundle could not be loaded"), told ? 15f : 3f));
        f.Game.Host.StepSeconds(0.5f);
        // The cast gives null when no such panel exists, so a panel that was not created and one
        // that is hidden both count as not told.
        var pop = UIPanelMgr.Instance.getPanel("PopPanel") as PopPanel;
        Assert.Equal(told, pop != null && pop.gameObject.activeSelf);
        if (!told) return;
        Assert.Equal(LanaguageManager.TextOrKey(MainSceneState.HeroineAwayKey), pop!.content!.text);
        // Looks for real words too, because the comparison above would also hold if both sides
        // were the bare key.
        Assert.Contains("online again", pop.content.text);
        // One second longer than the message is meant to stay up.
        f.Game.Host.StepSeconds(MainSceneState.HeroineAwaySeconds + 1f);
        Assert.Null(UIPanelMgr.Instance.getPanel("PopPanel"));           // said once: it goes and does not come back
    }
}
