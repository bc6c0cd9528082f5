namespace Glimmerday.EndToEnd.Tests;

/// <summary>
/// The dress-up editor in a real window, driven as a player would: open a slot, try an item on, cancel, try
/// another, buy a locked one, confirm; then a task that ends in the character's dialogue. A second run over the same
/// save shows the bought dress put back on when the girl is built.
/// </summary>
public sealed class DressUpWindowTests : IClassFixture<WindowFixture>
{
    // At 540 × 960 a canvas unit is 0.375 px. The patch lies beside her knees: the room behind her in the morning
    // look, the skirt of a dress when she wears one.
    private const int SkirtX = 192, SkirtY = 645, SkirtW = 14, SkirtH = 20;
    private const double Similar = 14; // mean channel difference to the reference screens, out of 255

    private readonly WindowFixture _window;

    public DressUpWindowTests(WindowFixture window) => _window = window;

    private DesktopRun Run(string dir, string data, string name, string script)
    {
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        return DesktopRun.Start(_window.Display, dir,
            new[] { "--sample", "dressup", "--fast", "--window", "540x960", "--language", "English", "--data-dir", data,
                    "--script", path, "--log", Path.Combine(dir, name + ".log") },
            TimeSpan.FromSeconds(120));
    }

    [Fact]
    public void The_editor_tries_on_cancels_buys_confirms_and_a_task_ends_in_the_dialogue()
    {
        var dir = _window.NewWorkDir("dressup");
        var data = Path.Combine(dir, "data");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var run = Run(dir, data, "editor", $"""
            wait-until-active //slotList//lianyiqun 20
            wait 0.5
            screenshot {Shot("body")}
            click //slotList//lianyiqun
            wait-until-active //ObjViews//lianyiqun3 5
            click //ObjViews//lianyiqun3
            wait 1
            screenshot {Shot("tried")}
            click //cancelBtn
            wait 0.6
            screenshot {Shot("cancelled")}
            click //slotList//lianyiqun
            wait-until-active //ObjViews//lianyiqun2 5
            click //ObjViews//lianyiqun2
            wait 0.5
            click //ObjViews//lianyiqun4
            wait 0.3
            click //okBtn
            wait-until-active //StageBuyPanel//buyBtn 5
            wait 0.6
            screenshot {Shot("purchase")}
            click //StageBuyPanel//buyBtn
            wait 1
            screenshot {Shot("bought")}
            click //faceBtn
            wait 1.5
            screenshot {Shot("face")}
            click //backBtn
            wait-until-active //lipTaskBtn 5
            click //lipTaskBtn
            wait-until-active //ObjViews//zuiba3 5
            click //ObjViews//zuiba3
            wait 0.3
            click //okBtn
            wait-until-active //TaskFinishDialoguePanel 8
            wait 3
            screenshot {Shot("dialogue")}
            click //TaskFinishDialoguePanel/MoveParent/veil
            wait 2
            click //TaskFinishDialoguePanel/MoveParent/veil
            wait-until-active //dressBtn 5
            quit
            """);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; output:\n{run.Output}");

        (int, int, int) Patch(string name)
        {
            var (r, g, b) = Screenshot.Load(Shot(name)).Mean(SkirtX, SkirtY, SkirtW, SkirtH);
            return ((int)r, (int)g, (int)b);
        }
        var room = Patch("body");
        Assert.False(Screenshot.Near(Screenshot.Load(Shot("tried")).Mean(SkirtX, SkirtY, SkirtW, SkirtH), room, 20), "the tried-on dress did not show");
        Assert.True(Screenshot.Near(Screenshot.Load(Shot("cancelled")).Mean(SkirtX, SkirtY, SkirtW, SkirtH), room, 8), "cancel did not put the saved look back");
        var bought = Patch("bought");
        Assert.False(Screenshot.Near(Screenshot.Load(Shot("bought")).Mean(SkirtX, SkirtY, SkirtW, SkirtH), room, 20), "the bought dress did not show");

        foreach (var name in new[] { "body", "tried", "purchase", "face", "dialogue" })
        {
            var reference = Path.Combine(DesktopRun.RepoRoot, "docs", "screens", "dressup-" + name + ".png");
            var difference = Screenshot.Load(Shot(name)).MeanDifference(Screenshot.Load(reference));
            Assert.True(difference < Similar, $"{name} differs from {reference} by {difference:0.0}");
        }
        var log = File.ReadAllText(Path.Combine(dir, "editor.log"));
        Assert.DoesNotContain(" ERROR ", log);

        // The bought dress is the saved look now: a new run builds the girl in it.
        var again = Run(dir, data, "again", $"""
            wait-until-active //slotList//lianyiqun 20
            wait 0.5
            screenshot {Shot("rebuilt")}
            quit
            """);
        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}; output:\n{again.Output}");
        var rebuilt = Screenshot.Load(Shot("rebuilt")).Mean(SkirtX, SkirtY, SkirtW, SkirtH);
        Assert.True(Screenshot.Near(rebuilt, bought, 8), $"the rebuilt girl wore {rebuilt}, the bought dress was {bought}");
    }
}
