/*
 * Pins down the timing of SceneStateController.setState, frame by frame. Start builds a host, two
 * small scenes and a driver that updates the controller once per step; RecordingState then reports
 * when each state began, updated and ended. The old state ends inside the setState call, the scene
 * is loaded over later frames, and the new state begins once it is there. A covered change also
 * shows the loading panel and counts down half a second first.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Game;
using Glimmerday.UI;


namespace Glimmerday.Tests.Game;

public class SceneStateControllerTests
{
    /// <summary>
    /// Each scene creates one object with its own name, so a test can tell by GameObject.Find which
    /// scene is loaded. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (GameTestHost game, ControllerDriver driver) Start()
    {
        var game = new GameTestHost();
        SceneManager.Register("TestA", _ => new GameObject("a-content"));
        SceneManager.Register("TestB", _ => new GameObject("b-content"));
        var driver = ControllerDriver.Create();
        game.Host.Step();
        return (game, driver);
    }

    [Fact]
    public void UncoveredChange_EndsOldAtOnce_BeginsOnceSceneIsLoaded_NoUpdatesInBetween()
    {
        var (game, driver) = Start();
        using var _ = game;
        var journal = new List<string>();
        var first = new RecordingState(driver.Controller, "first", journal);
        driver.Controller.setState(first, "TestA", false);
        Assert.True(game.Host.StepUntil(() => first.BeginFrame >= 0, 2f));
        game.Host.Step(3);
        int updatesBefore = first.Updates;

        // The frame count moves only when the host steps, so an equal EndFrame below proves that
        // the old state ended within the setState call.
        int callFrame = Time.frameCount;
        var second = new RecordingState(driver.Controller, "second", journal);
        driver.Controller.setState(second, "TestB", false);
        Assert.Equal(callFrame, first.EndFrame);

        Assert.True(game.Host.StepUntil(() => second.BeginFrame >= 0, 2f));
        Assert.Equal(updatesBefore, first.Updates);
        Assert.True(second.BeginFrame >= callFrame + 2, $"began on frame {second.BeginFrame}, set on {callFrame}");
        // Begin and the first update fall on the same frame, so the new state does not wait a
        // frame in between.
        Assert.Equal(second.BeginFrame, second.FirstUpdateFrame);
        Assert.Equal("TestB", second.SceneAtBegin);
        Assert.NotNull(GameObject.Find("b-content"));
        Assert.Null(GameObject.Find("a-content"));
        var idxEnd = journal.IndexOf("first.End@" + callFrame);
        var idxBegin = journal.FindIndex(l => l.StartsWith("second.Begin"));
        Assert.True(idxEnd >= 0 && idxEnd < idxBegin);
        Assert.True(game.Logged("ChangeState"));
    }

    [Fact]
    public void CoveredChange_ShowsLoadingPanelAtOnce_WaitsHalfASecond_DismissesOnBeginFrame()
    {
        var (game, driver) = Start();
        using var _ = game;
        game.CreatePanelCanvas();
        var journal = new List<string>();
        var state = new RecordingState(driver.Controller, "covered", journal);
        // Stays null if the state never begins or the panel is already gone, and the check below
        // fails on null as well as on false.
        bool? dismissAskedAtBegin = null;
        state.OnBegin = () => dismissAskedAtBegin = (UIPanelMgr.Instance.getPanel("LoadingPanel") as LoadingPanel)?.canDoDismiss;
        int callFrame = Time.frameCount;
        driver.Controller.setState(state, "TestA", true);

        var loading = UIPanelMgr.Instance.getPanel("LoadingPanel") as LoadingPanel;
        Assert.NotNull(loading);
        Assert.True(loading!.gameObject.activeSelf);
        Assert.False(loading.canDoDismiss);

        // 0.5 s at 1/60 s a frame is 30 frames of countdown before the load may even start.
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            Assert.False(loading.canDoDismiss);
        }
        Assert.Equal(-1, state.BeginFrame);
        Assert.True(game.Host.StepUntil(() => state.BeginFrame >= 0, 3f));
        // Thirty countdown frames plus at least one for the load make callFrame + 31 the earliest
        // possible begin. By then the panel has already been told it may dismiss, though it may
        // take longer to disappear.
        Assert.True(state.BeginFrame >= callFrame + 31);
        Assert.True(dismissAskedAtBegin);
        Assert.True(game.Host.StepUntil(() => !UIPanelMgr.Instance.HasPanel("LoadingPanel"), 5f));
    }

    [Fact]
    public void PendingChangeReplaced_PendingStateEndsWithoutBeginning_NewCountdownStarts()
    {
        var (game, driver) = Start();
        using var _ = game;
        game.CreatePanelCanvas();
        var journal = new List<string>();
        var pending = new RecordingState(driver.Controller, "pending", journal);
        driver.Controller.setState(pending, "TestA", true);
        // Ten frames are well inside the 30-frame countdown, so the first change is still waiting
        // when it is replaced.
        game.Host.Step(10);

        var replacement = new RecordingState(driver.Controller, "replacement", journal);
        int replaceFrame = Time.frameCount;
        driver.Controller.setState(replacement, "TestB", false);

        // StateEnd is called even though StateBegin never was, so a state's end must cope with
        // nothing having been set up.
        Assert.Equal(replaceFrame, pending.EndFrame);
        Assert.True(game.Host.StepUntil(() => replacement.BeginFrame >= 0, 3f));
        Assert.Equal(-1, pending.BeginFrame);
        Assert.Equal(0, pending.Updates);
        Assert.Equal("TestB", replacement.SceneAtBegin);
    }

    [Fact]
    public void EmptySceneName_LoadsNothing_BeginsTheFrameAfterTheCountdown()
    {
        var (game, driver) = Start();
        using var _ = game;
        var journal = new List<string>();
        var state = new RecordingState(driver.Controller, "noscene", journal);
        var sceneBefore = SceneManager.GetActiveScene().name;
        int callFrame = Time.frameCount;
        driver.Controller.setState(state, "", false);
        game.Host.Step(2);
        // With no cover and no scene the wait is the shortest there is: the first step finishes
        // the countdown and the second begins the state. The active scene is untouched.
        Assert.Equal(callFrame + 2, state.BeginFrame);
        Assert.Equal(sceneBefore, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void RestartingTheSameScene_LoadsItAgain_WithAFreshState()
    {
        var (game, driver) = Start();
        using var _ = game;
        var journal = new List<string>();
        var first = new RecordingState(driver.Controller, "level", journal);
        driver.Controller.setState(first, "TestA", false);
        Assert.True(game.Host.StepUntil(() => first.BeginFrame >= 0, 2f));
        var marker = GameObject.Find("a-content")!;
        // Renaming marks the object of the first load. If the controller skipped loading a scene
        // that is already active, the old name would still be found afterwards.
        marker.name = "a-content-old";

        var again = new RecordingState(driver.Controller, "level", journal);
        driver.Controller.setState(again, "TestA", false);
        Assert.True(game.Host.StepUntil(() => again.BeginFrame >= 0, 2f));
        Assert.NotSame(first, again);
        Assert.Null(GameObject.Find("a-content-old"));
        Assert.NotNull(GameObject.Find("a-content"));
    }

    [Fact]
    public void StateText_KeepsItsOpenBracketForm()
    {
        var state = new SplashSceneState(new SceneStateController());
        // The name comes from StateName, which is not the class name, and the text has no closing
        // bracket.
        Assert.Equal("[ISceneState: StateName =SplashState", state.ToString());
    }

    [Fact]
    public void StateThatChangesStateInItsBegin_NewStateBeginsBeforeItsFirstUpdate()
    {
        var (game, driver) = Start();
        using var _ = game;
        var journal = new List<string>();
        var second = new RecordingState(driver.Controller, "second", journal);
        var first = new RecordingState(driver.Controller, "first", journal);
        // setState is called again from inside StateBegin. The controller must then drop "first"
        // without a single update and must not update "second" before its scene is loaded and it
        // has begun.
        first.OnBegin = () => driver.Controller.setState(second, "TestB", false);
        driver.Controller.setState(first, "TestA", false);

        Assert.True(game.Host.StepUntil(() => second.Updates > 0, 3f));
        Assert.True(second.BeginFrame >= 0 && second.BeginFrame <= second.FirstUpdateFrame, string.Join(" ", journal));
        Assert.Equal(0, first.Updates);
        Assert.Equal("TestB", second.SceneAtBegin);
    }
}
