using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public sealed class SaveProblemNoticeTests
{
    /// <summary>
    /// The full-disk banner lies over the top bar of every screen. The player's click on it puts it away, so the
    /// counters and buttons under it are seen and pressed again; it returns only when writing fails anew.
    /// </summary>
    [Fact]
    public void A_click_puts_the_banner_away_uncovering_the_top_bar_until_writing_fails_again()
    {
        using var game = new GameTestHost();
        try
        {
            var notice = SaveProblemNotice.Install();
            // A stand-in for the top bar's settings button, on an ordinary panel canvas under the banner's centre.
            var panel = UINode.RootCanvas("TopBar", 10);
            var bannerRect = notice.banner!.rectTransform!;
            var button = UINode.Create("settingBtn", panel, Vector2.Zero, new Vector2(200f, 200f));
            button.AddComponent<Image>();
            int presses = 0;
            button.AddComponent<Button>().onClick.AddListener(() => presses++);
            game.Host.Step(2);
            var point = bannerRect.GetCanvasCenter();
            button.rectTransform!.anchoredPosition += point - button.rectTransform.GetCanvasCenter();
            game.Host.Step(2);

            StorageHealth.Failed("test");
            game.Host.Step(2);
            Assert.True(notice.Shown);

            game.Host.Click(point);
            game.Host.Step(3);
            Assert.False(notice.Shown);
            Assert.Equal(0, presses);

            game.Host.Click(point);
            game.Host.Step(3);
            Assert.Equal(1, presses);
            game.Host.Step(30);
            Assert.False(notice.Shown);

            StorageHealth.Recovered("test");
            game.Host.Step(2);
            StorageHealth.Failed("test");
            game.Host.Step(2);
            Assert.True(notice.Shown);
        }
        finally
        {
            StorageHealth.Reset();
        }
    }
}
