using System.Text.RegularExpressions;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tests.Match;

/// <summary>A Chinese player's level: every label of the top bar and of every panel the level opens reads in Chinese.</summary>
public class LevelTextsTests
{
    private static readonly string Board = MatchHost.Map(new[]
    {
        ("row1", MatchHost.Row(MatchHost.A, MatchHost.A, MatchHost.A, MatchHost.B, MatchHost.B, MatchHost.B)),
    });

    // A word of Latin letters; a count such as "x3" is not one.
    private static readonly Regex LatinWord = new("[A-Za-z]{2,}");

    [Fact]
    public void In_Chinese_no_label_of_the_level_or_its_panels_is_left_in_English()
    {
        using var m = new MatchHost(Board, beforeScene: () =>
        {
            var language = LanaguageManager.Instance!;
            language.localizedText.Clear();
            Assert.True(language.ParsingContent(Resources.Load<TextAsset>(LanaguageManager.ShippedChinese)!.text));
        });
        // The ways a level opens its panels, then those it opens from its buttons.
        m.Level.GameFailed();
        m.Level.GameRestartClick();
        m.Level.AskLeave();
        foreach (var name in new[] { "FinishUIPanel", "StageBuyPanel", "GetMoreStarsPanel", "ZenMatchGamePanel" })
            UIMgr.Instance!.ShowPanel(UIMgr.Instance.getPanel(name)!);
        m.Host.StepSeconds(0.5f);

        var english = new List<string>();
        foreach (var label in GameObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            // A label that is hidden now fills from its key when it is shown; one without a key shows what it holds.
            var key = label.GetComponent<LocalizedText>()?.key;
            var shown = label.gameObject.activeInHierarchy || string.IsNullOrEmpty(key) ? label.text : LanaguageManager.TextOrKey(key);
            if (LatinWord.IsMatch(shown)) english.Add(PathOf(label.transform) + ": \"" + shown + "\"");
        }
        Assert.True(english.Count == 0, "labels still in English:\n" + string.Join("\n", english));
        Assert.Contains("第3关", m.Panel<RestartPanel>()!.LevelText!.text);
    }

    private static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;
}
