/*
 * Plays the tutorial steps inside a running match scene and checks what the player sees and can
 * touch. Each test builds its own MatchHost, advances it by frames or seconds, and reads the
 * highlight, arrow, speech box and veil through m.Tutor. A step opens with a zoom during which
 * TutorShowing is true, so tests wait about 0.6 seconds before they rely on its final state. Which
 * step is due is kept in PlayerPrefs, so values that decide it go in through tutorStep or
 * beforeScene, before the scene starts.
 */
using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Tests.Match;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// The lit area of the current step. It needs a step that has been shown, as the focus and its
    /// area are assumed to exist.
    /// </summary>
    private static RectTransform Highlight(MatchHost m) => m.Tutor.focus!.tutorShowArea!;

    [Fact]
    public void LevelOne_TrayStep_ThenTheSecondBanana_ThenTheFirstTriple_ThenHiddenByThePick()
    {
        using var m = new MatchHost("", level: 1, tutorStep: "1");
        // Long enough for the step to appear but not for its zoom to end, which is why
        // TutorShowing is still true below.
        m.Host.StepSeconds(0.35f);
        // The saved step moves on when the step is shown, not when the player finishes it.
        Assert.Equal("2", PlayerPrefs.GetString("ZenMatchTutor"));
        Assert.True(m.Tutor.InTutor && m.Tutor.TutorShowing);
        Assert.True(m.Tutor.allScreenBtn!.activeSelf);
        Assert.Equal(m.Level.BottonRow!.transform.parent!.gameObject.rectTransform!.rect.size, Highlight(m).sizeDelta);
        // The area's size marks out the tray, but its own image stays off.
        Assert.False(Highlight(m).GetComponent<Image>()!.enabled);
        m.Host.StepSeconds(0.6f);
        Assert.False(m.Tutor.TutorShowing);
        Assert.Equal(LanaguageManager.TextOrKey("xinshouyindao04"), m.Tutor.tutorDialogue!.GetComponent<TutorDIalogue>()!.content!.text);

        // The full-screen button: a tap anywhere moves on to the second banana.
        m.Host.Click(new Vector2(100f, 100f));
        m.Host.Step(3);
        Assert.Equal(1, m.Level.showLevelTutor);
        // Index 1 is the banana the highlight is centred on, and also the first one picked below.
        var banana = m.Level.level1Tutorial[1];
        Assert.Equal(banana.transform.position.X, Highlight(m).position.X, 2);
        m.Host.StepSeconds(0.6f);
        // The box covers the three bananas as the scaled board draws them, and asks for one before saying "another".
        var box = Highlight(m);
        // The highlight's edges are its centre plus and minus half its size, in canvas units.
        var (boxMin, boxMax) = (box.GetCanvasCenter() - box.sizeDelta / 2f, box.GetCanvasCenter() + box.sizeDelta / 2f);
        foreach (var b in m.Level.level1Tutorial)
        {
            var r = b.rectTransform!;
            // A tile's rect ignores the scale of the board three parents up, so it must be
            // multiplied in. At a scale of 0.8, a tile 100 wide reaches 40 to each side, not 50.
            var half = r.rect.size * b.transform.parent!.parent!.parent!.localScale.X / 2f;
            var c = r.GetCanvasCenter();
            Assert.True(c.X - half.X >= boxMin.X && c.X + half.X <= boxMax.X && c.Y - half.Y >= boxMin.Y && c.Y + half.Y <= boxMax.Y,
                $"banana {c} ± {half} outside the highlight {boxMin}..{boxMax}");
        }
        var say = m.Tutor.tutorDialogue!.GetComponent<TutorDIalogue>()!.content!;
        Assert.Equal(LanaguageManager.TextOrKey("TutorFirstBanana"), say.text);

        // Only the highlighted banana can be tapped through the veil.
        var other = m.Host.FindPath("ZenMatch//layer1/row3.5/#0")!.GetComponent<cellObj>()!;
        m.Click(other);
        // A picked tile has its image switched off, so an enabled image means the tap did not get
        // through.
        Assert.True(other.img!.enabled);
        bool first = true;
        // The highlighted banana goes first. OnItemClick is called directly, so these picks do not
        // pass through the veil.
        foreach (var b in new[] { m.Level.level1Tutorial[1], m.Level.level1Tutorial[0], m.Level.level1Tutorial[2] })
        {
            b.GetComponent<cellObj>()!.OnItemClick();
            m.Host.StepSeconds(0.1f);
            // The request for another banana is checked after the first pick only, while the
            // triple is still incomplete.
            if (first) Assert.Equal(LanaguageManager.TextOrKey("xinshouyindao05"), say.text);
            first = false;
        }
        Assert.Equal(2, m.Level.showLevelTutor);
        // The completed triple widens the highlight to this size, and the tutorial stays open
        // until the player picks again.
        Assert.Equal(new Vector2(1300f, 900f), Highlight(m).sizeDelta);
        Assert.True(m.Tutor.InTutor);
        m.Host.StepSeconds(0.6f);
        // The tile that was refused earlier can now be picked, and that pick closes the tutorial.
        m.Click(other);
        Assert.False(other.img!.enabled);
        Assert.False(m.Tutor.InTutor);
        Assert.False(m.Tutor.parent!.activeSelf);
    }

    /// <summary>
    /// The step needs both level 2 and saved step "2". The other two rows change one side or both,
    /// and must leave the saved step as it was.
    /// </summary>
    [Theory]
    [InlineData(2, "2", true)]
    [InlineData(2, "1", false)]
    [InlineData(3, "3", false)]
    public void TheLevelTwoStep_PointsAtThePropButton_OnlyWhenItIsLevelTwosTurn(int level, string step, bool shown)
    {
        using var m = new MatchHost(MatchHost.Map(new[] { ("row1", MatchHost.Row(MatchHost.A, MatchHost.A, MatchHost.A)) }), level: level, tutorStep: step);
        m.Host.StepSeconds(1f);
        Assert.Equal(shown, m.Tutor.InTutor);
        if (!shown)
        {
            Assert.Equal(step, PlayerPrefs.GetString("ZenMatchTutor"));
            return;
        }
        Assert.Equal("3", PlayerPrefs.GetString("ZenMatchTutor"));
        Assert.Equal(ArrowDirection.FaceBotRight, m.Tutor.arrowDirection);
        Assert.Equal(m.Level.matchPropBtn!.transform.position.X, Highlight(m).position.X, 2);
        // The highlight borrows the button's sprite, so the lit shape matches the button.
        Assert.Same(m.Level.matchPropBtn.GetComponent<Image>()!.sprite, Highlight(m).GetComponent<Image>()!.sprite);
        // Pressing the prop button ends the step.
        m.Level.matchPropBtn.OnClickButton();
        Assert.False(m.Tutor.InTutor);
    }

    [Fact]
    public void TheFirstLoss_LeavesTheFreeReviveWithinReach_AndTheDiamondStepWaitsForALossWithoutIt()
    {
        // Seven different tiles can form no triple, so picking all of them fills the tray and
        // loses the level. The 500 diamonds are there to show whether the revive charges anything.
        using var m = new MatchHost(MatchHost.Map(new[] { ("row1", MatchHost.Row(MatchHost.A, MatchHost.B, MatchHost.C, MatchHost.D, MatchHost.E, MatchHost.F, MatchHost.G)) }),
            beforeScene: () => PlayerPrefs.SetInt("diamondsMoney", 500));
        for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
        m.Host.StepSeconds(1f);
        var panel = m.Panel<RevivePanel>()!;
        Assert.True(panel.freeBtn!.activeSelf);
        Assert.False(m.Tutor.InTutor);
        // Still 1, so the diamond step has not been used up by this loss.
        Assert.Equal(1, PlayerPrefs.GetInt("firstShowRevive", 1));
        Assert.Equal(0, PlayerPrefs.GetInt("freeRevive", 0));
        // A real click where the player sees the free button: nothing lies over it, and it costs nothing.
        m.Host.Click(panel.freeBtn.rectTransform!.GetCanvasCenter());
        m.Host.StepSeconds(1f);
        Assert.Null(m.Panel<RevivePanel>());
        Assert.Equal(500, PlayerPrefs.GetInt("diamondsMoney", 0));
        // Taking the free revive records it as spent, which is the state the diamond step waits
        // for.
        Assert.Equal(1, PlayerPrefs.GetInt("freeRevive", 0));
        Assert.False(m.Level.enterFailed);
    }

    [Fact]
    public void TheRevivePanel_ShowsItsStepOnce_OnTheDiamondButton()
    {
        // Starts with the free revive already spent, so the first loss leads straight to the
        // diamond step.
        using var m = new MatchHost(MatchHost.Map(new[] { ("row1", MatchHost.Row(MatchHost.A, MatchHost.B, MatchHost.C, MatchHost.D, MatchHost.E, MatchHost.F, MatchHost.G)) }),
            beforeScene: () => PlayerPrefs.SetInt("freeRevive", 1));
        for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
        m.Host.StepSeconds(1f);
        var panel = m.Panel<RevivePanel>()!;
        // The value 2 records that the step has been shown.
        Assert.Equal(2, PlayerPrefs.GetInt("firstShowRevive"));
        Assert.True(m.Tutor.InTutor);
        Assert.Equal(panel.diamondBtn!.transform.position.X, Highlight(m).position.X, 2);
        m.Tutor.HideTutor();
        // Showing the panel's end state a second time must not open the step again, now that it is
        // recorded.
        panel.ShowComplete();
        Assert.False(m.Tutor.InTutor);
    }

    /// <summary>
    /// Tall, wide, squarish and very wide windows, because each gives the canvas a different shape
    /// and leaves different room above the revive window.
    /// </summary>
    [Theory]
    [InlineData(1440, 2560)]
    [InlineData(1280, 720)]
    [InlineData(960, 1280)]
    [InlineData(2560, 1080)]
    public void TheRevivesStep_KeepsItsSpeechBoxClearOfTheWindowsTitleRibbon_OnEveryWindowShape(int width, int height)
    {
        using var m = new MatchHost(MatchHost.Map(new[] { ("row1", MatchHost.Row(MatchHost.A, MatchHost.B, MatchHost.C, MatchHost.D, MatchHost.E, MatchHost.F, MatchHost.G)) }),
            beforeScene: () => PlayerPrefs.SetInt("freeRevive", 1), width: width, height: height);
        for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
        m.Host.StepSeconds(1.5f);
        var panel = m.Panel<RevivePanel>()!;
        Assert.True(m.Tutor.InTutor);
        var canvas = UIMgr.Instance!.CanvasSize;
        var speech = m.Tutor.tutorDialogue!.rectTransform!;
        var ribbon = panel.bg!.transform.Find("title")!.gameObject.rectTransform!;
        var window = panel.bg.rectTransform!;
        // WorldToUIPos is used here as the centre of an element, with the origin in the middle of
        // the canvas and Y upwards. Edges are therefore half a height away, and the canvas runs
        // from -Y/2 to Y/2.
        float speechBottom = CommonUtil.WorldToUIPos(speech.gameObject).Y - speech.rect.height / 2f;
        float speechTop = speechBottom + speech.rect.height;
        float ribbonTop = CommonUtil.WorldToUIPos(ribbon.gameObject).Y + ribbon.rect.height / 2f;
        float windowBottom = CommonUtil.WorldToUIPos(window.gameObject).Y - window.rect.height / 2f;
        Assert.True(speechBottom >= ribbonTop, $"at {width}x{height} the box ({speechBottom}) comes down over the ribbon ({ribbonTop})");
        // Clearing the ribbon is not enough: neither the box's top nor the window's bottom may be
        // pushed off the canvas to get there.
        Assert.True(speechTop <= canvas.Y / 2f && windowBottom >= -canvas.Y / 2f, $"at {width}x{height} the box or the window leaves the canvas {canvas}");
        // The step still points at the diamond button where it now stands.
        Assert.Equal(panel.diamondBtn!.transform.position.X, Highlight(m).position.X, 2);
        Assert.Equal(panel.diamondBtn.transform.position.Y, Highlight(m).position.Y, 2);
    }

    [Fact]
    public void TooFewDiamondsForTheRevivesStep_TheStepMakesWayForTheDiamondOffer()
    {
        using var m = new MatchHost(MatchHost.Map(new[] { ("row1", MatchHost.Row(MatchHost.A, MatchHost.B, MatchHost.C, MatchHost.D, MatchHost.E, MatchHost.F, MatchHost.G)) }),
            beforeScene: () => { PlayerPrefs.SetInt("diamondsMoney", 10); PlayerPrefs.SetInt("freeRevive", 1); });
        for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
        m.Host.StepSeconds(1f);
        Assert.True(m.Tutor.InTutor);
        // Called directly while the step is up. With 10 diamonds the revive cannot be paid for, so
        // the step must close by itself.
        m.Panel<RevivePanel>()!.OnDiamondBtn();
        Assert.False(m.Tutor.InTutor);
        // Nothing is charged, the panel stays and the level still counts as failed, so the player
        // can still choose.
        Assert.Equal(10, PlayerPrefs.GetInt("diamondsMoney"));
        Assert.NotNull(m.Panel<RevivePanel>());
        Assert.True(m.Level.enterFailed);
    }

    [Fact]
    public void TheArrowBobsBetweenItsTwoDistances_AndTheSpeechBoxStaysNearTheMiddle()
    {
        using var m = new MatchHost("", level: 5);
        var target = m.Level.midPoint!;
        m.Tutor.ShowArrowWithDialogueTutor(target, new Vector2(200f, 200f), "xinshouyindao01", null, new Vector2(300f, 270f), 600f, ArrowDirection.FaceUp);
        int frames = 0;
        // Counts the frames of the opening zoom, about 30. The cap of 100 ends the loop if the
        // zoom never finishes, and the range check then fails.
        while (m.Tutor.TutorShowing && frames < 100) { m.Host.Step(); frames++; }
        Assert.InRange(frames, 29, 32);
        var arrow = m.Tutor.Arrow!.GetComponent<TutorArrow>()!;
        var p = Highlight(m).anchoredPosition;
        // An arrow facing up stands below its target and moves between the two distances passed
        // in, 300 and 270 under the highlight's centre.
        Assert.Equal(p - new Vector2(0f, 300f), arrow.startMovePos);
        Assert.Equal(p - new Vector2(0f, 270f), arrow.endMovePos);
        Assert.Equal(0f, m.Tutor.Arrow.transform.localRotation, 3);

        var box = m.Tutor.tutorDialogue!.GetComponent<TutorDIalogue>()!;
        box.Show("hi", new Vector2(500f, 0f), 0f, ArrowDirection.FaceUp);
        // The box follows its target sideways only in part. A target at -200 puts it at -40, a
        // fifth of the way; at 500 the same ratio would give 100, but it stops at 90.
        Assert.Equal(90f, box.gameObject.rectTransform!.anchoredPosition.X);
        box.Show("hi", new Vector2(-200f, 0f), 0f, ArrowDirection.FaceUp);
        Assert.Equal(-40f, box.gameObject.rectTransform!.anchoredPosition.X);
        // Far above its target, the box still stays on the canvas.
        box.Show("hi", new Vector2(0f, 1000f), 900f, ArrowDirection.FaceBot);
        // A target at 1000 with a distance of 900 would put the box far above the canvas, so it is
        // held 160 below the top edge.
        Assert.Equal(UIMgr.Instance!.CanvasSize.Y / 2f - 160f, box.gameObject.rectTransform!.anchoredPosition.Y);

        // With no callback registered, a tap on the full-screen button must still close the
        // tutorial.
        EventMgr.TutorAllScreenBtnCallBack = null;
        m.Tutor.ShowAllScreenBtn("x");
        m.Tutor.ClickOnAllScreenBtn();
        Assert.False(m.Tutor.InTutor);
    }

    [Fact]
    public void TheVeil_BlocksTouchesOutsideTheHighlight_AndLetsThemThroughInside()
    {
        using var m = new MatchHost("", level: 5);
        m.Tutor.ShowArrowWithDialogueTutor(m.Level.midPoint!, new Vector2(400f, 400f), "xinshouyindao01", null, new Vector2(300f, 270f), 600f, ArrowDirection.FaceBot);
        m.Host.StepSeconds(0.6f);
        var filter = m.Tutor.GetComponentInChildren<ModifyBlockRaycast>()!;
        var centre = RectTransformUtility.WorldToScreenPoint(null, Highlight(m).position);
        // False means the veil ignores the touch and lets it reach what lies beneath; true means
        // the veil catches it.
        Assert.False(filter.IsRaycastLocationValid(centre, null));
        Assert.True(filter.IsRaycastLocationValid(centre + new Vector2(0f, 1000f), null));
    }

    [Fact]
    public void UnderASceneChangesCover_TheVeilIsUnseen_AndItsZoomWaitsForTheCoverToGo()
    {
        using var m = new MatchHost("", level: 5);
        // The loading panel serves as the cover that a scene change would put up.
        var cover = UIMgr.Instance!.getPanel("LoadingPanel")!;
        UIMgr.Instance.ShowPanel(cover);
        m.Tutor.ShowArrowWithDialogueTutor(m.Level.midPoint!, new Vector2(200f, 200f), "xinshouyindao01", null, new Vector2(300f, 270f), 600f, ArrowDirection.FaceUp);
        var veil = m.Tutor.focus!.GetComponent<CanvasGroup>()!;
        // Longer than the whole zoom, so a zoom that ignored the cover would be over by now.
        m.Host.StepSeconds(1f);
        Assert.Equal(0f, veil.alpha);
        Assert.True(m.Tutor.TutorShowing);
        Assert.False(m.Tutor.Arrow!.activeSelf);

        // Only once the cover is inactive does the zoom run; one more second is then enough for
        // the veil to become opaque and the arrow to appear.
        cover.gameObject.SetActive(false);
        m.Host.StepSeconds(1f);
        Assert.Equal(1f, veil.alpha);
        Assert.False(m.Tutor.TutorShowing);
        Assert.True(m.Tutor.Arrow.activeSelf);
    }
}
