using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Economy;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.UI;

namespace Glimmerday.Tests.Match;

/// <summary>A level closed mid-play comes back exactly as it was left, paid for once.</summary>
public class ResumeTests
{
    // Two layers: a pear and a cherry on top cover the middle of the bottom row.
    private static readonly string Board = Map(
        new[] { ("row2", Row(A, A, B, C, A, B, B)), ("row3", Row(G, G, G, C, C)) },
        new[] { ("row2", Row(G, C)) });

    private static string BoardState(MatchHost m) =>
        string.Concat(m.Level.BoardTiles().Select(t => t.type == Glimmerday.Match.objType.nulls ? '_' : t.img!.enabled ? Letter(t.type) : '.'))
        + " tray " + m.TrayKinds() + " triples " + m.Level.allGroup + " picks " + m.Level.bottomNum;

    [Fact]
    public void A_reopened_level_shows_the_board_and_tray_it_was_left_with_and_charges_no_energy()
    {
        using var m = new MatchHost(Board, beforeScene: () =>
        {
            PlayerPrefs.SetInt(StrengthData.Key, 3);
            new ZenMatchGameState(new SceneStateController()).StateBegin();
        });
        Assert.Equal(2, StrengthData.GetStrengthData());
        m.Tap(m.Tile(2, "row2", 0));          // pear on top
        m.Tap(m.Tile(1, "row2", 0));          // apple
        m.Tap(m.Tile(1, "row2", 1));          // apple
        m.Tap(m.Tile(1, "row3", 0));          // pear
        m.Tap(m.Tile(1, "row3", 1));          // pear: a triple leaves
        m.Tap(m.Tile(1, "row2", 2));          // banana
        m.Host.StepSeconds(1f);
        m.Level.propsUsed = 1;
        m.Level.boardVersion++;
        m.Host.Step();
        var left = BoardState(m);
        Assert.Equal("...CABB..GCC.C tray AAB triples 3 picks 3", left);

        // The next Play: the state begins (no charge), the scene loads, the board comes back.
        new ZenMatchGameState(new SceneStateController()).StateBegin();
        m.Reopen();
        Assert.Equal(2, StrengthData.GetStrengthData());
        Assert.Equal(left, BoardState(m));
        Assert.Equal(1, m.Level.propsUsed);
        Assert.Contains(m.Game.Infos, l => l.Contains("resumed the saved board (6 tiles off the board, 3 in the tray)"));

        // And it plays on from there: the cherry on top uncovers the third apple, which completes the apples.
        m.Tap(m.Tile(2, "row2", 1));
        m.Tap(m.Tile(1, "row2", 4));
        m.Host.StepSeconds(0.8f);
        Assert.Equal("BC", m.TrayKinds());
    }

    [Fact]
    public void A_changed_map_discards_the_saved_board_with_a_log_line()
    {
        using var m = new MatchHost(Board);
        m.Tap(m.Tile(2, "row2", 0));
        m.Tap(m.Tile(1, "row2", 0));
        m.Host.StepSeconds(0.5f);
        m.Server.Ok("maps/3.json", Board.Replace("fruits_cherry", "fruits_grape"));
        m.Reopen();
        Assert.Contains(m.Game.Errors, l => l.Contains("level 3: the map changed since the board was saved; the saved board is discarded"));
        Assert.Equal("", m.TrayKinds());
        Assert.All(m.Level.BoardTiles(), t => Assert.True(t.img!.enabled));
        // The fresh board is what is saved now.
        Assert.Empty(BoardSave.Read()!.Removed);
    }

    [Theory]
    [InlineData(0.5f)]   // sending the tiles back
    [InlineData(1.9f)]   // between the free clears
    public void A_revive_cut_short_by_closing_the_game_finishes_when_the_level_resumes(float closedAfter)
    {
        // Row 1 taps into the tray as [A, A, B, B, C, C, D]; row 2.5 keeps one more of each and a second D.
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, B, B, C, C, D)), ("row2.5", Row(A, B, C, D, D)) }));
        for (int i = 0; i < 7; i++) m.Tap(m.Tile(1, "row1", i), 0.06f);
        m.Host.StepSeconds(0.5f);
        Assert.True(m.Level.enterFailed);
        m.Level.RevivePropUsed();
        m.Host.StepSeconds(closedAfter);
        m.Reopen();
        m.Host.StepSeconds(4f);
        // As an uninterrupted revive leaves it: D, C, C back on the board, A and B completed from it.
        Assert.Equal("", m.TrayKinds());
        Assert.Equal(2, m.Level.allGroup);
        Assert.True(m.Tile(1, "row1", 6).img!.enabled && m.Tile(1, "row1", 5).img!.enabled && m.Tile(1, "row1", 4).img!.enabled);
        Assert.False(m.Level.enterFailed);
        Assert.Equal(1, m.Level.revivesUsed);
        Assert.Equal(0, BoardSave.Read()!.Clears);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("retry")]
    [InlineData("home")]
    public void Winning_retrying_or_going_home_leaves_no_board_to_resume(string how)
    {
        using var m = new MatchHost(Map(new[] { ("row1", Row(A, A, A, B, B, B)) }));
        var state = new ZenMatchGameState(new SceneStateController());
        m.Tap(m.Tile(1, "row1", 0));
        m.Host.Step();
        Assert.True(BoardSave.HasBoardFor(3));
        if (how == "win")
        {
            foreach (int i in new[] { 1, 2, 3, 4, 5 }) m.Tap(m.Tile(1, "row1", i));
            m.Host.StepSeconds(0.6f);
            Assert.NotNull(m.Panel<FinishUIPanel>());
        }
        else if (how == "retry") state.RestartGame();
        else state.BackHome();
        m.Host.Step();
        Assert.False(BoardSave.HasBoardFor(3));
    }

    [Theory]
    [InlineData("{\"level\":3,\"map\":\"X\",\"removed\":[0],\"tray\":[0]}", "map changed")]
    [InlineData("not json", "unreadable")]
    public void A_saved_board_that_does_not_fit_is_dropped_and_the_level_starts_afresh(string saved, string logged)
    {
        using var m = new MatchHost(Board, beforeScene: () => PlayerPrefs.SetString(BoardSave.Key, saved));
        Assert.Contains(m.Game.Errors, l => l.Contains(logged));
        Assert.Equal("", m.TrayKinds());
    }

    [Fact]
    public void Records_that_break_the_tray_rules_are_refused()
    {
        var kinds = new[] { objType.Apple, objType.Apple, objType.Apple, objType.Pear, objType.nulls };
        BoardSave.Record R(int[] removed, int[] tray) => new() { Level = 1, Map = "m", Removed = removed, Tray = tray };
        Assert.Null(BoardSave.Check(R([0, 1, 2, 3], [3]), kinds));
        Assert.Contains("not on the board", BoardSave.Check(R([4], []), kinds));
        Assert.Contains("not on the board", BoardSave.Check(R([9], []), kinds));
        Assert.Contains("still on the board", BoardSave.Check(R([0], [1]), kinds));
        Assert.Contains("without a triple", BoardSave.Check(R([0, 1], []), kinds));
        Assert.Contains("removed twice", BoardSave.Check(R([0, 0], [0]), kinds));
    }
}
