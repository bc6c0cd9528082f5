/*
 * Reports a saved and a failed screenshot through Application and reads the notice that
 * ScreenshotNotice puts on the shared PopPanel. Install has to come before the first report, since
 * it is what connects the two.
 */
using Glimmerday.Engine.Platform;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public class ScreenshotNoticeTests
{
    [Fact]
    public void APlayersScreenshot_SaysOnScreenWhereItWent_ForAFewSeconds_AndAFailureSaysSo()
    {
        using var game = new GameTestHost();
        game.CreatePanelCanvas();
        ScreenshotNotice.Install();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var path = Path.Combine(home, ".local", "share", "Glimmerday", "screenshots", "glimmerday-1.png");

        Application.ReportScreenshot(path, true);
        game.Host.Step(3);
        var pop = (PopPanel)UIPanelMgr.Instance.getPanel("PopPanel")!;
        Assert.True(pop.gameObject.activeInHierarchy);
        // The home folder is shortened to "~". A trailing separator is trimmed from it before
        // cutting, so the slash after "~" stays in the expected text.
        Assert.Equal("Screenshot saved to\n~" + path[home.TrimEnd(Path.DirectorySeparatorChar).Length..], pop.content!.text);
        game.Host.StepSeconds(ScreenshotNotice.ShowSeconds + 1f);
        Assert.True(pop == null || !pop.gameObject.activeInHierarchy, "the notice stays up");

        Application.ReportScreenshot("/nowhere/shot.png", false);
        game.Host.Step(3);
        pop = (PopPanel)UIPanelMgr.Instance.getPanel("PopPanel")!;
        Assert.Equal("The screenshot could not be saved to\n/nowhere/shot.png", pop.content!.text);
    }
}
