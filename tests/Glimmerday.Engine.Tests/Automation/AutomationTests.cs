/*
 * Tests automation scripts from their text to their effect: a script is parsed by
 * AutomationScript.Parse or run by HeadlessHost.RunScript, then judged by its errors, exit code,
 * LastScript message and what reached the scene. BuildScene makes that scene, where a ClickCounter
 * records the input it sees in Update. Tests whose paths name its objects call BuildScene first,
 * as the paths are looked up among the live objects. xUnit makes a new instance of the class for
 * every test case, so each has its own host.
 */
using System.Numerics;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests;

public sealed class AutomationTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 720, height: 1280);

    public void Dispose() => _host.Dispose();

    private sealed class Label : Behaviour, ITextSource
    {
        public string text = "";

        public string GetText() => text;
    }

    /// <summary>Stands in for the UI: a release anywhere counts as a click and shows the result.</summary>
    private sealed class ClickCounter : Behaviour
    {
        public Label? label;
        public GameObject? done;
        public readonly List<Vector2> presses = new();
        public readonly List<Key> keys = new();
        public string typed = "";
        private int _clicks;

        protected override void Update()
        {
            var input = EngineContext.Current.Input;
            if (input.pointerPressed) presses.Add(input.pointerPosition);
            // The result shows on release, not on press, so an expect-active right after a click
            // passes only if the click step has run through its release.
            if (input.pointerReleased)
            {
                _clicks++;
                label!.text = $"clicked {_clicks}";
                done!.SetActive(true);
            }
            keys.AddRange(input.keysPressed);
            typed += input.typedText;
        }
    }

    /// <summary>A canvas with a panel and a button at canvas point (200, 400); the counter sees every press.</summary>
    private ClickCounter BuildScene()
    {
        var canvas = UINode.RootCanvas("Canvas");
        var panel = UINode.Stretched("panel", canvas);
        // With the anchor at the corner, the position is the button's centre measured from the
        // bottom left: (200, 400) in canvas units is pixel (100, 200), or y = 1280 - 200 = 1080
        // from the top.
        var ok = UINode.Create("okBtn", panel, new Vector2(200, 400), new Vector2(160, 100), anchor: Vector2.Zero);
        ok.AddComponent<Image>();
        UINode.Create("caption", ok, Vector2.Zero, new Vector2(120, 60)).AddComponent<Text>().raycastTarget = false;
        // Child order matters to Object_paths: panel holds okBtn as #0 and label as #1, and Canvas
        // holds panel as #0 and done as #1.
        var label = new GameObject("label");
        label.transform.SetParent(panel.transform);
        var done = new GameObject("done");
        done.transform.SetParent(canvas.transform);
        done.SetActive(false);
        var counter = canvas.AddComponent<ClickCounter>();
        counter.label = label.AddComponent<Label>();
        counter.done = done;
        // On screen for a frame, as anything a script clicks has been.
        _host.Step();
        return counter;
    }

    [Theory]
    [InlineData("wait", "line 1: wait takes one argument")]
    [InlineData("wait soon", "line 1: wait: 'soon' is not a number")]
    [InlineData("# note\n\nclick", "line 3: click takes one argument")]
    [InlineData("tap 10", "line 1: tap takes two arguments")]
    [InlineData("tap 10 x", "line 1: tap: '10 x' are not two numbers")]
    [InlineData("key Hyper", "line 1: key: 'Hyper' is not a key name")]
    [InlineData("window 1280", "line 1: window: '1280' is not a size like 1280x720")]
    [InlineData("window 10x10", "line 1: window: '10x10' is not a size like 1280x720")]
    [InlineData("wait-until-active a -1", "line 1: wait-until-active: '-1' is not a positive number")]
    [InlineData("expect-text a", "line 1: expect-text takes a path and the expected text")]
    [InlineData("quit now", "line 1: quit takes no arguments")]
    [InlineData("type", "line 1: type takes one argument")]
    [InlineData("jump a", "line 1: unknown command 'jump'")]
    [InlineData("click \"a b", "line 1: a quoted argument is not closed")]
    public void Parse_errors_name_the_line_and_the_reason(string script, string error)
    {
        var parsed = AutomationScript.Parse(script);
        Assert.False(parsed.IsValid);
        Assert.StartsWith(error, Assert.Single(parsed.Errors));
    }

    [Fact]
    public void A_good_script_parses_into_commands()
    {
        var parsed = AutomationScript.Parse(
            "# comment\nwait 1.5\nwait-until-active Canvas/panel\nclick //okBtn\ntap 10 20.5\nkey esc\nkey 7\n" +
            "screenshot out.png\nexpect-active \"Canvas/my panel\"\nexpect-text //label \"two  spaces\"\nexpect-text //label a b\nquit\n");
        Assert.True(parsed.IsValid, string.Join("; ", parsed.Errors));
        Assert.Equal(11, parsed.Commands.Count);
        Assert.Equal(1.5f, parsed.Commands[0].Seconds);
        Assert.Equal(AutomationScript.DefaultWaitUntilSeconds, parsed.Commands[1].Seconds);
        Assert.Equal(new Vector2(10, 20.5f), new Vector2(parsed.Commands[3].X, parsed.Commands[3].Y));
        Assert.Equal(Key.Escape, parsed.Commands[4].Key);
        Assert.Equal(Key.D7, parsed.Commands[5].Key);
        Assert.Equal("Canvas/my panel", parsed.Commands[7].Path);
        Assert.Equal("two  spaces", parsed.Commands[8].Text);
        Assert.Equal("a b", parsed.Commands[9].Text);
        Assert.Equal(4, parsed.Commands[2].Line);
    }

    /// <summary>
    /// The last script line would fail if it ran, as no object is called nothing. Exit code 0
    /// therefore shows that quit ends the run early and as a success.
    /// </summary>
    [Fact]
    public void A_script_clicks_through_the_host_and_checks_what_it_sees()
    {
        var counter = BuildScene();
        var shots = new List<string>();
        _host.ScreenshotHandler = f => { shots.Add(f); return true; };
        var code = _host.RunScript(
            "wait-until-active Canvas/panel/okBtn 1\nclick Canvas/panel/okBtn\nexpect-active //done\n" +
            "expect-text //label \"clicked 1\"\nkey Space\ntype \"Lin Mei\"\nscreenshot shot.png\nquit\nexpect-active nothing\n");
        Assert.Equal(0, code);
        Assert.True(_host.LastScript!.QuitRequested);
        // Canvas (200, 400) on a 720 x 1280 window: half a pixel per unit, y measured from the top.
        Assert.Equal(new[] { new Vector2(100, 1080) }, counter.presses);
        Assert.Equal(new[] { Key.Space }, counter.keys);
        Assert.Equal("Lin Mei", counter.typed);
        Assert.Equal(new[] { "shot.png" }, shots);
    }

    [Theory]
    [InlineData("expect-text //label \"clicked 2\"", "line 1: expect-text //label \"clicked 2\": expected text \"clicked 2\", found \"\"")]
    [InlineData("expect-active //done", "found it inactive")]
    [InlineData("click //missing", "cannot click: found no object at that path")]
    [InlineData("click //label", "cannot click: the object has no on-screen rectangle")]
    [InlineData("wait 0.5\nwait-until-active //done 0.25", "line 2: wait-until-active //done 0.25: not active after 0.25 s (found it inactive)")]
    public void A_failing_step_ends_the_run_with_code_1_and_what_was_found(string script, string message)
    {
        BuildScene();
        Assert.Equal(1, _host.RunScript(script));
        Assert.Contains(message, _host.LastScript!.Message);
    }

    /// <summary>
    /// The click must be refused before any press is sent, which the empty presses list proves. At
    /// half a pixel per unit, x = -200 becomes -100 pixels, and y = -200 becomes 1280 + 100 = 1380
    /// from the top.
    /// </summary>
    [Theory]
    [InlineData("off the left edge", "its centre (-100, 1080) is outside the 720x1280 window")]
    [InlineData("below the bottom edge", "its centre (100, 1380) is outside the 720x1280 window")]
    [InlineData("under a curtain", "it is covered by Canvas/curtain, which would take the press")]
    [InlineData("not a pointer target", "nothing there would take a press")]
    public void A_click_a_player_could_not_make_fails_and_says_why(string where, string why)
    {
        var counter = BuildScene();
        var ok = _host.FindPath("//okBtn")!;
        var rect = ok.rectTransform!;
        switch (where)
        {
            case "off the left edge": rect.anchoredPosition = new Vector2(-200, 400); break;
            case "below the bottom edge": rect.anchoredPosition = new Vector2(200, -200); break;
            case "under a curtain":
                // Drawn after the panel, so over the button, and a pointer target.
                UINode.Stretched("curtain", GameObject.Find("Canvas")!).AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
                break;
            // The panel has no image and the caption is no raycast target, so without the button's
            // own image nothing is left to hit.
            case "not a pointer target": ok.GetComponent<Image>()!.raycastTarget = false; break;
        }
        Assert.Equal(1, _host.RunScript("click Canvas/panel/okBtn"));
        Assert.True(_host.LastScript!.Message.Contains("line 1: click Canvas/panel/okBtn: cannot click okBtn: " + why), _host.LastScript!.Message);
        Assert.Empty(counter.presses);
    }

    /// <summary>
    /// The caption lies on the button with raycastTarget off, so the press lands on its parent. The
    /// runner has to accept that parent as a hit, although it refuses an unrelated object such as
    /// the curtain.
    /// </summary>
    [Fact]
    public void A_click_on_a_part_of_a_control_that_takes_no_press_itself_goes_to_the_control()
    {
        var counter = BuildScene();
        Assert.Equal(0, _host.RunScript("click //okBtn/caption"));
        Assert.Single(counter.presses);
    }

    [Fact]
    public void A_run_cut_short_by_its_time_limit_or_by_the_game_quitting_fails_at_its_step()
    {
        BuildScene();
        Assert.Equal(1, _host.RunScript("wait 0.1\nwait 5\nexpect-active //done", maxSeconds: 1));
        Assert.Contains("line 2: wait 5: the script did not finish within 1 s", _host.LastScript!.Message);

        var quitter = new GameObject("quitter").AddComponent<QuitsAtOnce>();
        Assert.Equal(1, _host.RunScript("wait 1\nexpect-active //done"));
        Assert.Contains("line 1: wait 1: the game quit before the script finished", _host.LastScript!.Message);
    }

    public sealed class QuitsAtOnce : Behaviour
    {
        protected override void Update() => Application.Quit();
    }

    /// <summary>
    /// The host advances game time by a fixed 1/60 s per frame, so 0.5 s is 30 frames. The start is
    /// read after BuildScene, which steps a frame itself.
    /// </summary>
    [Fact]
    public void Waits_are_counted_in_frames_of_game_time()
    {
        BuildScene();
        var start = Time.frameCount;
        Assert.Equal(0, _host.RunScript("wait 0.5"));
        Assert.Equal(30, Time.frameCount - start);
    }

    [Fact]
    public void An_invalid_script_does_not_run_at_all()
    {
        var counter = BuildScene();
        Assert.Equal(1, _host.RunScript("tap 1 1\nbogus"));
        Assert.Empty(counter.presses);
        Assert.Contains("line 2", _host.LastScript!.Message);
    }

    /// <summary>
    /// A single slash goes to a direct child, a double slash to a descendant at any depth, and #n
    /// picks by zero-based index, among the root objects when it comes first. Canvas/#0/#1 thus
    /// goes to panel, then label. Canvas//#1 fits both label and the inactive done, and gives
    /// label. Canvas/okBtn finds nothing because okBtn is a grandchild.
    /// </summary>
    [Theory]
    [InlineData("Canvas/panel/okBtn", "okBtn")]
    [InlineData("//okBtn", "okBtn")]
    [InlineData("Canvas//label", "label")]
    [InlineData("Canvas/#0/#1", "label")]
    [InlineData("#0/panel", "panel")]
    [InlineData("Canvas//#1", "label")]
    [InlineData("Canvas/okBtn", null)]
    [InlineData("Canvas/#5", null)]
    [InlineData("", null)]
    public void Object_paths(string path, string? expected)
    {
        BuildScene();
        Assert.Equal(expected, _host.FindPath(path)?.name);
    }

    /// <summary>
    /// Once neither twin is active, creation order decides and the first one made comes back.
    /// </summary>
    [Fact]
    public void An_active_match_wins_over_an_earlier_inactive_one()
    {
        var hidden = new GameObject("twin");
        hidden.SetActive(false);
        var shown = new GameObject("twin");
        Assert.Same(shown, _host.FindPath("//twin"));
        shown.SetActive(false);
        Assert.Same(hidden, _host.FindPath("//twin"));
    }
}
