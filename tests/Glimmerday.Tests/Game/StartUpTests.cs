/*
 * Drives the game from its first scene through the splash into either the story show or home, and
 * feeds the start-up documents (level limits, ad limits, minor-protection switches) to the code
 * that reads them. The scene tests build a GameTestHost, put any saves or cached files in place,
 * call Launch, then step frames until Current has the expected type. Saves have to be there before
 * Launch, because the splash picks the next state from them. The parser theories skip the launch:
 * they call the static readers directly and check the saves, the static fields or the returned
 * object.
 */
using System.Net;
using System.Net.Sockets;
using Glimmerday.Tests.Core;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Tests.Game;

public class StartUpTests
{
    /// <summary>
    /// Steps until the splash state is current and its panel exists as well, because callers read
    /// splashPanel straight afterwards.
    /// </summary>
    private static void Launch(GameTestHost game)
    {
        SceneManager.LoadSceneAsync(GameEntry.FirstScene);
        Assert.True(game.Host.StepUntil(() => MainGameLogic.instance?.StateController?.CurrentState is SplashSceneState s && s.splashPanel != null, 3f));
    }

    /// <summary>
    /// Null while the root or its controller does not exist yet, so it can be polled from the first
    /// frame on. It reads the controller afresh at each use, which is why a test keeps its own
    /// reference to detect a change of state.
    /// </summary>
    private static ISceneState? Current => MainGameLogic.instance?.StateController?.CurrentState;

    [Fact]
    public void FirstRun_AfterThreeSeconds_StartsTheStoryShow_AndDropsTheSplashAtOnce()
    {
        using var game = new GameTestHost();
        Launch(game);
        var splash = (SplashSceneState)Current!;
        // Half of the three seconds, so the bar should stand near 0.5; the range leaves room for
        // the frames Launch has already used.
        game.Host.StepSeconds(1.5f);
        Assert.Same(splash, Current);
        Assert.InRange(splash.splashPanel!.loadingImg!.fillAmount, 0.4f, 0.6f);

        // The splash holds for three seconds of frame time, not a frame less, and leaves right after.
        game.Host.StepSeconds(1.45f);
        // 1.5 + 1.45 = 2.95 seconds so far, just short of three; the 0.1 stepped below takes it to
        // 3.05 and over the edge.
        Assert.Same(splash, Current);
        Assert.True(splash.splashPanel!.loadingImg!.fillAmount > 0.95f);
        game.Host.StepSeconds(0.1f);
        Assert.IsType<StoryShowState>(Current);
        // A state becomes current before it has begun, so the beginning is awaited separately. The
        // short limit of 0.1 is what checks that the story does not linger behind the splash.
        Assert.True(game.Host.StepUntil(() => Current is StoryShowState && MainGameLogic.instance!.StateController!.HasBegun, 0.1f));
        // The story path waits for no character, so the splash panel is already gone here, unlike
        // on the way home in the next test.
        Assert.False(MainGameLogic.instance!.IsNeedWait);
        Assert.False(UIPanelMgr.Instance.HasPanel("SplashPanel"));
        Assert.True(game.Logged("[ISceneState: StateName =SplashState"));
        Assert.True(game.Logged("[ISceneState: StateName =StoryShowState"));
        Assert.Equal("StoryScene", SceneManager.GetActiveScene().name);
        // The services of the first scene came along.
        Assert.NotNull(UIMgr.Instance);
        Assert.NotNull(AudioMgr.Instance);
        // The root outlives the change of scene, and the new scene must not bring a second one.
        Assert.Single(GameObject.FindObjectsOfType<MainGameLogic>());
    }

    [Theory]
    [InlineData(true)]  // the character is ready before the home state begins
    [InlineData(false)] // the home state begins first and waits for the character
    public void LaterRun_GoesHome_AndKeepsTheSplashUntilTheCharacterIsReady(bool characterFirst)
    {
        using var game = new GameTestHost();
        // With 2 saved the splash goes home; the test above leaves the key unset and gets the
        // story.
        PlayerPrefs.SetInt("StoryShowIndex", 2);
        Launch(game);
        var root = MainGameLogic.instance!;
        Assert.True(game.Host.StepUntil(() => Current is MainSceneState, 4f));
        // Home is already the current state, but the wait is still on and the splash panel covers
        // it until the character is reported ready.
        Assert.True(root.IsNeedWait);
        Assert.True(UIPanelMgr.Instance.HasPanel("SplashPanel"));

        int homeBuilt = 0;
        // Declared before it is assigned because the lambda refers to itself to unsubscribe.
        // Removing the last handler leaves the delegate null, which the checks further down rely
        // on.
        Action home = null!;
        home = () => { homeBuilt++; root.OnCreateCompletedMainCallback -= home; };
        if (characterFirst)
        {
            // Nobody listens on the main callback yet, so this call just ends the wait, and home
            // has to be built by the direct call that follows.
            root.OnCreateCompletedCallback?.Invoke();
            Assert.False(root.IsNeedWait);
            if (!root.IsNeedWait) home(); // what the home state does when it finds no wait
        }
        else
        {
            // The other order: home subscribes while the wait is on, and the character's
            // completion has to reach it through this callback. Both orders must build home
            // exactly once.
            root.OnCreateCompletedMainCallback += home;
            root.OnCreateCompletedCallback?.Invoke();
        }
        game.Host.Step();
        Assert.Equal(1, homeBuilt);
        Assert.False(root.IsNeedWait);
        // Both delegates must end up empty, or a later character load would build home again.
        Assert.Null(root.OnCreateCompletedCallback);
        Assert.Null(root.OnCreateCompletedMainCallback);
        Assert.False(UIPanelMgr.Instance.HasPanel("SplashPanel"));
        Assert.True(game.Host.StepUntil(() => MainGameLogic.instance!.StateController!.HasBegun, 2f));
        Assert.Equal("MainScene", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_second_story_closed_half_way_plays_at_the_next_start_until_it_has_ended()
    {
        // Three runs of the game share this folder. Each host is disposed before the next one
        // opens, so what passes between them is what reached the disk.
        var data = Path.Combine(Path.GetTempPath(), "gd-story-due-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameTestHost(dataDir: data))
            {
                PlayerPrefs.SetInt("StoryShowIndex", 2);
                Launch(game);
                Assert.True(game.Host.StepUntil(() => Current is MainSceneState, 4f));
                // Her turn comes (the new phase names her), then the show hands over to her story; closed during it.
                ((MainSceneState)Current!).OnChangeCharacterCallback("2");
                ((MainSceneState)Current!).OnShowCompletedCallback();
                // The second story is on screen at its first step and has begun, but has not
                // ended, when the host is disposed at the end of this block.
                Assert.True(game.Host.StepUntil(() => Current is StoryShowState { currentStep: 0 } && MainGameLogic.instance!.StateController!.HasBegun, 3f));
            }
            StoryShowState story;
            using (var game = new GameTestHost(dataDir: data))
            {
                // No index is set here: the story comes up because of what the first run left in
                // the folder.
                Launch(game);
                Assert.True(game.Host.StepUntil(() => Current is StoryShowState && MainGameLogic.instance!.StateController!.HasBegun, 4f));
                story = (StoryShowState)Current!;
                // The character named in the first run was "2", and her story must be the one that
                // returns.
                Assert.Equal("story2", story.currentStoryName);
                // Told to its end this time.
                story.currentStep = 1000;
                // The step was set far beyond the story's last one, so this call ends it at once
                // instead of playing it through. Ending it is what saves the index as 3, and the
                // third start then goes home.
                story.ShowStory(0);
                Assert.True(story.Ended);
                Assert.Equal(3, PlayerPrefs.GetInt("StoryShowIndex", 1));
            }
            using (var game = new GameTestHost(dataDir: data))
            {
                Launch(game);
                Assert.True(game.Host.StepUntil(() => Current is MainSceneState, 4f));
            }
        }
        finally
        {
            // A folder still in use must not turn a finished test into a failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The saves are read with defaults 34 and 0, so those values mean that nothing was applied. A
    /// member of the wrong type is skipped alone: "50" as text leaves 34 while the 3 beside it is
    /// still taken. An integer out of range rejects the whole document: a level of 0 also discards
    /// the valid 3. Levels run from 1 to 100000, and the button value may be 0 but not negative.
    /// </summary>
    [Theory]
    [InlineData("{\"level_max_limit\": 50, \"continue_button_appear\": 3, \"other\": true}", 50, 3)]
    [InlineData("{\"level_max_limit\": \"50\", \"continue_button_appear\": 3}", 34, 3)]
    [InlineData("{\"level_max_limit\": 50.5}", 34, 0)]
    [InlineData("{\"continue_button_appear\": 2}", 34, 2)]
    [InlineData("[1, 2]", 34, 0)]
    [InlineData("<html>oops</html>", 34, 0)]
    [InlineData("", 34, 0)]
    [InlineData("{\"level_max_limit\": -2147483648, \"continue_button_appear\": 3}", 34, 0)]   // out of range: nothing applied
    [InlineData("{\"level_max_limit\": 0, \"continue_button_appear\": 3}", 34, 0)]
    [InlineData("{\"level_max_limit\": 50, \"continue_button_appear\": -1}", 34, 0)]
    [InlineData("{\"level_max_limit\": 100001, \"continue_button_appear\": 3}", 34, 0)]
    [InlineData("{\"level_max_limit\": 100000, \"continue_button_appear\": 0}", 100000, 0)]
    public void LevelLimits_OnlyIntegerMembersAreApplied(string document, int maxLevel, int nextAppear)
    {
        using var game = new GameTestHost();
        SplashSceneState.ApplyLevelLimits(document);
        Assert.Equal(maxLevel, PlayerSaving.getInteger("maxLevel", 34));
        Assert.Equal(nextAppear, PlayerSaving.getInteger("nextLevelAppearValue", 0));
    }

    /// <summary>
    /// Members that are absent keep the defaults 2, 30 and 2, while one bad number also discards
    /// the good ones beside it. In the last row 4294967356 - 4294967296 = 60, so the number wraps
    /// into the range and is accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"interstitial_start_level\": 5, \"interstitial_CD\": 60, \"interstitial_interval\": 3}", 5, 60, 3)]
    [InlineData("{\"interstitial_start_level\": 5, \"interstitial_CD\": -1, \"interstitial_interval\": 3}", 2, 30, 2)]
    [InlineData("{\"interstitial_start_level\": -2147483648, \"interstitial_CD\": 60}", 2, 30, 2)]
    [InlineData("{\"interstitial_interval\": 100001}", 2, 30, 2)]
    [InlineData("{\"interstitial_CD\": 4294967356}", 2, 60, 2)]   // kept in 32 bits: 60, inside the range
    public void AdLimits_OutOfRangeNumbersFailTheWholeDocument(string document, int start, int pause, int interval)
    {
        using var game = new GameTestHost();
        // The limits are static and outlive the host, so they are put back to their defaults
        // before the document is read, and again afterwards for the tests that follow.
        ADSStateManager.ResetStatics();
        ADSStateManager.SetVariable(document);
        Assert.Equal((start, pause, interval), (ADSStateManager.interstitial_start_level, ADSStateManager.interstitial_CD, ADSStateManager.interstitial_interval));
        ADSStateManager.ResetStatics();
    }

    /// <summary>
    /// The four entries carry different switch patterns, so the result shows which section and
    /// channel was picked.
    /// </summary>
    private const string Fcm = """
        {
          "version": { "moren": { "gradeLabelSwitch": 0, "organic": 0, "nonOrganic": 0, "holidaySwitch": 1 },
                       "Xiaomi": { "gradeLabelSwitch": 1, "organic": 0, "nonOrganic": 1, "holidaySwitch": 0 } },
          "version12": { "moren": { "gradeLabelSwitch": 1, "organic": 1, "nonOrganic": 0, "holidaySwitch": 1 },
                         "Xiaomi": { "gradeLabelSwitch": 0, "organic": 1, "nonOrganic": 1, "holidaySwitch": 0 } }
        }
        """;

    /// <summary>
    /// The digits are in the order organic, nonOrganic, holidaySwitch, gradeLabelSwitch, which is
    /// not the order in the document. For version 11 with an empty channel there is no "version11",
    /// so "version" is used, then "moren", giving 0, 0, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(12, "Xiaomi", "1100")]
    [InlineData(12, "Huawei", "1011")]  // channel missing from the section: "moren"
    [InlineData(11, "Xiaomi", "0101")]  // no section for this version: "version"
    [InlineData(11, "", "0010")]
    public void FcmConfiguration_PicksVersionThenChannel_WithFallbacks(int version, string channel, string switches)
    {
        var fcm = SplashSceneState.ReadFCMConfig(Fcm, version, channel)!;
        Assert.Equal(switches, $"{fcm.organic}{fcm.nonOrganic}{fcm.holidaySwitch}{fcm.gradeLabelSwitch}");
    }

    /// <summary>
    /// All rows ask for version 12 and channel "Huawei". Null comes back when neither the channel
    /// nor "moren" is found, when a switch is out of range, and when one is missing, as
    /// holidaySwitch is in the last row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"version12\": {}}")]
    [InlineData("{\"version\": {\"Xiaomi\": {}}}")]
    [InlineData("{\"version\": {\"moren\": {\"gradeLabelSwitch\": 1, \"organic\": -2147483648, \"nonOrganic\": 1, \"holidaySwitch\": 1}}}")]
    [InlineData("{\"version\": {\"moren\": {\"gradeLabelSwitch\": 1, \"organic\": 1, \"nonOrganic\": 1}}}")]
    public void FcmConfiguration_Unusable_GivesNothing(string document)
    {
        using var game = new GameTestHost();
        Assert.Null(SplashSceneState.ReadFCMConfig(document, 12, "Huawei"));
    }

    [Fact]
    public void StartUpDocuments_FromALocalServer_FillTheSaves_AndAFailingOneFallsBackToTheShippedCopy()
    {
        // Declared before the game, so it is disposed after it and still answers while the game
        // shuts down.
        using var server = new ScriptedServer();
        server.Ok("LevelMax.db", "{\"level_max_limit\": 60, \"continue_button_appear\": 5}");
        foreach (var broken in new[] { "FCM.db", "ADConf.db", "KeyEvent.db" }) server.Status(broken, 500);
        using var game = new GameTestHost(new Dictionary<string, string>
        {
            ["LevelMaxUrl"] = server.Url("LevelMax.db"),
            ["FCMUrl"] = server.Url("FCM.db"),
            ["ADConfUrl"] = server.Url("ADConf.db"),
            ["KeyEventUrl"] = server.Url("KeyEvent.db"),
        });
        Launch(game);
        // The answer comes over a real socket, so the wait is for the saved value and not for a
        // fixed number of frames.
        Assert.True(game.StepUntilAnswered(() => PlayerSaving.getInteger("maxLevel", 34) == 60));
        Assert.Equal(5, PlayerSaving.getInteger("nextLevelAppearValue", 0));
        // The downloaded text is also kept in the data folder, unchanged, under the document's own
        // name.
        Assert.Equal("{\"level_max_limit\": 60, \"continue_button_appear\": 5}", File.ReadAllText(Path.Combine(game.DataDir, "LevelMax.db")));

        // The failing configuration is read from the shipped copy after each failed attempt; its label switch is 1.
        Assert.True(game.StepUntilAnswered(() => SplashSceneState.fcmObject != null));
        var splash = Assert.IsType<SplashSceneState>(Current);
        Assert.True(splash.splashPanel!.fcmParent!.activeSelf);
        // A failed download leaves no file behind, so the fallback is not mistaken for a cached
        // copy at the next start.
        Assert.False(File.Exists(Path.Combine(game.DataDir, "FCM.db")));
        // Once per failed attempt of the queued download, then the record leaves its queue.
        Assert.True(game.StepUntilAnswered(() => game.Infos.Count(l => l.Contains("FCM configuration (fail")) == 3));
        // Half a second more would show a fourth attempt. The text counted below is shorter than
        // the one above, so it also catches a configuration line that reports anything but a
        // failure.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(3, game.Infos.Count(l => l.Contains("FCM configuration (")));
    }

    [Fact]
    public void A_garbled_cached_configuration_gives_way_to_the_shipped_one()
    {
        using var game = new GameTestHost();
        // Written before Launch, so the start-up finds it as if an earlier run had cached it.
        File.WriteAllText(Path.Combine(game.DataDir, "FCM.db"), "<html>502 Bad Gateway</html>");
        Launch(game);
        Assert.True(game.StepUntilAnswered(() => SplashSceneState.fcmObject != null));
        Assert.True(game.Logged("FCM.db is unreadable, the shipped minor-protection configuration is used"));
        // The shipped copy's entry for this build (version 1, channel "desktop"): the rules stay off on the desktop.
        Assert.Equal((0, 0, 1), (SplashSceneState.fcmObject!.organic, SplashSceneState.fcmObject.nonOrganic, SplashSceneState.fcmObject.holidaySwitch));
        // The fallback replaces the configuration in memory and leaves the unreadable file as it
        // was.
        Assert.Equal("<html>502 Bad Gateway</html>", File.ReadAllText(Path.Combine(game.DataDir, "FCM.db")));
    }
}
