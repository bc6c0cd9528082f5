using System.Numerics;
using static Glimmerday.Tests.Match.MatchHost;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;
using Glimmerday.Match;

namespace Glimmerday.Tests.Match;

/// <summary>
/// The tray's copies are kept and taken again, so a level played by taps adds nothing to the heap: the copies, their
/// moves, the pick's steps, the sounds, the counter and the saved board are all reused. A copy taken again must look
/// and move exactly as a new one would.
/// </summary>
public class TrayCopyTests
{
    // One round of picks over three kinds: the second A lands between A and B (B and C shift a slot), the second B
    // pushes C on, the third A leaves as a triple and the gap closes, then B and C go the same way.
    private static readonly string[] Round = { A, B, C, A, B, A, C, B, C };
    private const int Rounds = 4;

    /// <summary>Rounds of nine free tiles, one row each, and three grapes that stay behind, so the level is never won.</summary>
    private static string RoundsMap() =>
        Map(Enumerable.Range(1, Rounds).Select(r => ("row" + r, Row(Round))).Append(("row5", Row(E, E, E))).ToArray());

    /// <summary>Where each round's tiles are on screen, found before any measuring (finding them allocates).</summary>
    private static Vector2[][] Places(MatchHost m) =>
        Enumerable.Range(1, Rounds).Select(r => Enumerable.Range(0, Round.Length)
            .Select(i => HeadlessHost.CanvasToWindow(m.Tile(1, "row" + r, i).gameObject.rectTransform!.GetCanvasCenter())).ToArray()).ToArray();

    /// <summary>Rounds tapped as a player clicks: the pointer down and up on the tile's place, 0.4 s apart; then 1 s.</summary>
    private static void PlayRounds(MatchHost m, Vector2[][] places, int first, int last)
    {
        var ctx = m.Host.Context;
        for (int r = first; r <= last; r++)
            foreach (var at in places[r - 1])
            {
                ctx.Input.PointerDown(at);
                ctx.Frame(m.Host.FixedStep);
                ctx.Input.PointerUp(at);
                for (int f = 0; f < 24; f++) ctx.Frame(m.Host.FixedStep);
            }
        for (int f = 0; f < 60; f++) ctx.Frame(m.Host.FixedStep);
    }

    [Fact]
    public void A_level_played_by_taps_allocates_nothing_per_frame_once_a_level_has_been_played()
    {
        using var m = new MatchHost(RoundsMap());
        // The energy clock runs beside the level, as in the game, and with energy to refill it writes every frame.
        Glimmerday.Core.SaveKeys.Strength.Set(2);
        var clock = new Glimmerday.Engine.Core.GameObject("TimerSystem").AddComponent<Glimmerday.Core.TimerSystem>();
        Glimmerday.Engine.Core.EngineObject.DontDestroyOnLoad(clock.gameObject);
        m.Host.Step(2);
        // A first play fills what lasts from level to level (the font's figures, the engine's lists); the first
        // round of the second fills the new board's own (the tray's list of children).
        PlayRounds(m, Places(m), 1, Rounds);
        Assert.Equal(("", 1), (m.TrayKinds(), m.Level.allGroup));
        BoardSave.Clear();
        m.Reopen();
        m.Host.StepSeconds(1f);
        var places = Places(m);
        PlayRounds(m, places, 1, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayRounds(m, places, 2, Rounds);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The whole level was played: 36 tiles tapped, flown, popped in twelve triples, the tray shifted and closed.
        Assert.Equal(("", 1, 0), (m.TrayKinds(), m.Level.allGroup, m.Level.bottomNum));
        Assert.Equal(36, m.Level.BoardTiles().Count(t => !t.img!.enabled));
        int frames = (Rounds - 1) * (Round.Length * 25 + 60);
        Assert.True(bytes == 0, $"{bytes} B allocated over {(Rounds - 1) * Round.Length} taps ({bytes / (double)frames:0.0} B a frame)");
        // Every copy came back: none was made during play beyond the ones made with the board.
        Assert.Equal(GameMainController.TrayCopiesAhead, m.Level.SpareTrayCopies);
        // The board saved on every pick reads back as what the level holds.
        Assert.Equal(36, BoardSave.Read()!.Removed.Length);
    }

    [Fact]
    public void The_board_saved_on_a_pick_is_the_text_the_serializer_makes_of_its_record()
    {
        using var m = Free(A, B, A, C);
        m.Tap(m.Tile(1, "row1", 0));
        m.Tap(m.Tile(1, "row1", 1));
        m.Level.propsUsed = 2;
        m.Level.SaveBoard();
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(m.Level.CaptureBoard()), Glimmerday.Core.SaveKeys.MatchBoard.Get());
        var saved = BoardSave.Read()!;
        Assert.Equal(new[] { 0, 1 }, saved.Removed);
        Assert.Equal(new[] { 0, 1 }, saved.Tray);
        Assert.Equal(2, saved.Props);
    }

    private static MatchHost Free(params string[] kinds) => new(Map(new[] { ("row1", Row(kinds)) }));

    [Fact]
    public void A_copy_taken_again_looks_and_moves_like_a_new_one()
    {
        using var m = Free(B, A, A, B, A, C, C, C, E, E, E);
        var tray = m.Level.BottonRow!.transform;
        m.Tap(m.Tile(1, "row1", 0));
        m.Tap(m.Tile(1, "row1", 1));
        m.Tap(m.Tile(1, "row1", 2));
        m.Host.StepSeconds(0.3f);
        m.Tap(m.Tile(1, "row1", 3));   // the second B goes before the apples, which shift a slot...
        m.Tap(m.Tile(1, "row1", 4));   // ...and are still moving when the third makes a triple
        var triple = tray.parent!.GetComponentsInChildren<cellObj>().Where(t => t.type == objType.Apple).ToList();
        Assert.Equal(3, triple.Count);
        m.Host.StepSeconds(0.8f);
        Assert.Equal("BB", m.TrayKinds());

        var board = m.Tile(1, "row1", 5);
        m.Tap(board, 0.6f);
        var copy = m.Tray()[2];
        Assert.Contains(copy, triple);
        var rect = copy.gameObject.rectTransform!;
        Assert.Equal(("fruits_cherry", objType.Cherry, board.img!.sprite), (copy.name, copy.type, copy.img!.sprite));
        Assert.Equal((Vector3.One, cellObj.Lit, true), (copy.transform.localScale, copy.img.color, copy.img.enabled));
        Assert.Equal((new Vector2(cellObj.TrayTileSize), new Vector2(m.Level.cellTrans_x[2], cellObj.TrayY)), (rect.sizeDelta, rect.anchoredPosition));
        Assert.Equal((Vector2.Zero, Vector2.Zero, new Vector2(0.5f)), (rect.anchorMin, rect.anchorMax, rect.pivot));
        Assert.Equal((false, false, 0f), (copy.enabled, copy.GetComponent<Button>()!.enabled, copy.transform.localRotation));
        Assert.False(Tweens.IsTweening(rect));
        Assert.Equal(3, copy.rowIndex);

        // It leaves as a triple again, and the next pick takes a copy as well.
        m.Tap(m.Tile(1, "row1", 6));
        m.Tap(m.Tile(1, "row1", 7), 0.8f);
        Assert.Equal("BB", m.TrayKinds());
        Assert.Equal(new[] { 1, 2 }, m.Tray().Select(t => t.rowIndex));
        Assert.Equal(new[] { m.Level.cellTrans_x[0], m.Level.cellTrans_x[1] }, m.Tray().Select(t => t.gameObject.rectTransform!.anchoredPosition.X));
        m.Tap(m.Tile(1, "row1", 8), 0.6f);
        Assert.Equal("BBE", m.TrayKinds());
        Assert.Equal(Vector3.One, m.Tray()[2].transform.localScale);
    }
}
