using System.Diagnostics;
using Glimmerday.Config;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Match;

/// <summary>
/// The hint: after a while without a tap (the "HintDelaySeconds" setting, 0 for never), one free tile glows softly.
/// The tile is the first pick of a win the solver found from the board as it stands, so taking it never loses the
/// level; the search runs on a worker thread, bounded in time, and a search that runs out gives no hint at all
/// rather than a guess. Any tap, key or change of the board puts the glow out and starts the wait again.
/// </summary>
public class TileHint : Behaviour
{
    public const float DefaultDelaySeconds = 8f;
    /// <summary>How long the worker may search before it gives up on a hint.</summary>
    public const int SearchMilliseconds = 150;
    public const long SearchNodes = 1_500_000;

    /// <summary>The glow picture: a soft halo on the board above every layer, moved onto the hinted tile.</summary>
    public Image? glow;

    [NonSerialized] private float _idle;
    [NonSerialized] private int _seenVersion = -1;
    [NonSerialized] private cellObj? _hinted;
    [NonSerialized] private float _pulse;
    [NonSerialized] private HintSearch? _search;
    [NonSerialized] private List<cellObj>? _tiles;
    [NonSerialized] private float _delay = -1f;

    public cellObj? Hinted => _hinted;

    protected override void OnDestroy() => _search?.Dispose();

    protected override void Update()
    {
        var level = GameMainController.Instance;
        if (level == null || !level.isInit) return;
        if (_delay < 0f) _delay = GameSettings.GetFloat(GameSettings.HintDelaySeconds, DefaultDelaySeconds);
        if (!(_delay > 0f)) return;
        if (_search == null)
        {
            _tiles = level.BoardTiles().ToList();
            _search = new HintSearch(_tiles);
        }

        var input = EngineContext.CurrentOrNull?.Input;
        bool touched = input != null && (input.pointerPressed || input.keysPressed.Count > 0);
        if (touched || level.boardVersion != _seenVersion)
        {
            _seenVersion = level.boardVersion;
            _idle = 0f;
            Hide();
            _search.Cancel();
            return;
        }

        if (_hinted != null)
        {
            if (!_hinted.canClick || _hinted.img == null || !_hinted.img.enabled) Hide();
            else Pulse();
            return;
        }

        _idle += Time.deltaTime;
        if (_idle < _delay || !Playable(level)) return;
        if (_search.TryTake(level.boardVersion, out int tile))
        {
            if (tile >= 0) Show(_tiles![tile]);
            else _idle = float.NegativeInfinity;   // no safe tile found for this board: none until it changes
            return;
        }
        if (!_search.Busy) _search.Start(level.boardVersion);
    }

    private static bool Playable(GameMainController level) =>
        !level.enterFailed && !level.enterSuccess && level.bottomNum < 7 && level.clickTime == 0f
        && (level.gameSettingPanel == null || !level.gameSettingPanel.gameObject.activeSelf)
        && (Tutorial.TutorMgr.instance == null || !Tutorial.TutorMgr.instance.TutorShowing);

    private void Show(cellObj tile)
    {
        _hinted = tile;
        _pulse = 0f;
        if (glow == null) return;
        glow.transform.position = tile.transform.position;
        glow.gameObject.SetActive(true);
        Pulse();
    }

    // A slow breath between faint and bright, about once every 1.6 s.
    private void Pulse()
    {
        if (glow == null) return;
        _pulse += Time.deltaTime;
        float a = 0.55f + 0.45f * (0.5f - 0.5f * MathF.Cos(_pulse * MathF.PI * 2f / 1.6f));
        var c = glow.color;
        if (MathF.Abs(c.a - a) > 0.01f) glow.color = new Color(c.r, c.g, c.b, a);
    }

    private void Hide()
    {
        _hinted = null;
        if (glow != null && glow.gameObject.activeSelf) glow.gameObject.SetActive(false);
    }
}

/// <summary>
/// The hint's search on a worker thread of its own. The main thread copies which tiles are off the board into a
/// buffer made once (no allocation per request), wakes the worker, and later takes the answer for the board
/// version it asked about; an answer for an older board is dropped.
/// </summary>
public sealed class HintSearch : IDisposable
{
    private readonly List<cellObj> _boardTiles;
    private readonly TrayBoard _board;
    private readonly int[] _boardIndex;   // tray-board tile → board tile
    private readonly bool[] _removed;     // by tray-board tile; written by the main thread before a start
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stop;
    private volatile int _cancelled;
    private int _askedVersion = -1;
    private volatile int _answeredVersion = -1;
    private volatile int _answer = -1;
    private volatile bool _busy;

    public HintSearch(List<cellObj> boardTiles)
    {
        _boardTiles = boardTiles;
        var index = new List<int>();
        var tiles = new List<(int, float, float, int)>();
        for (int i = 0; i < boardTiles.Count; i++)
        {
            var t = boardTiles[i];
            if (t.type == objType.nulls) continue;
            index.Add(i);
            tiles.Add((t.layer - 1, t.row, t.boardX, (int)t.type));
        }
        _boardIndex = index.ToArray();
        _board = new TrayBoard(tiles);
        _removed = new bool[_board.Count];
        _thread = new Thread(Work) { IsBackground = true, Name = "hint search" };
        _thread.Start();
    }

    public bool Busy => _busy;

    /// <summary>Asks for a hint for the board as it stands now (main thread).</summary>
    public void Start(int version)
    {
        for (int i = 0; i < _boardIndex.Length; i++)
        {
            var t = _boardTiles[_boardIndex[i]];
            _removed[i] = t.img == null || !t.img.enabled;
        }
        _askedVersion = version;
        _cancelled = 0;
        _busy = true;
        _wake.Set();
    }

    public void Cancel() => _cancelled = 1;

    /// <summary>The answer for <paramref name="version"/> once there is one: a board tile index, or −1 for no hint.</summary>
    public bool TryTake(int version, out int boardTile)
    {
        boardTile = -1;
        if (_busy || _answeredVersion != version) return false;
        _answeredVersion = -1;
        boardTile = _answer;
        return true;
    }

    private void Work()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stop) return;
            int version = _askedVersion;
            int found = _cancelled != 0 ? -1 : Find(_board, _removed, SearchDeadline());
            _answer = found < 0 ? -1 : _boardIndex[found];
            _answeredVersion = _cancelled != 0 ? -1 : version;
            _busy = false;
        }
    }

    private static long SearchDeadline() => Stopwatch.GetTimestamp() + Stopwatch.Frequency * TileHint.SearchMilliseconds / 1000;

    /// <summary>A free tile of <paramref name="board"/> whose pick keeps the position winnable, or −1 when the search
    /// found none before <paramref name="deadline"/> (or none exists). <paramref name="removed"/> marks the tiles off
    /// the board; the tray holds what they leave once triples are gone.</summary>
    public static int Find(TrayBoard board, bool[] removed, long deadline, long maxNodes = TileHint.SearchNodes)
    {
        var state = new TrayState(board);
        for (int i = 0; i < removed.Length; i++) if (removed[i]) state.Pick(i);
        if (state.Won || state.TrayCount >= TrayBoard.TraySize) return -1;
        var solver = new TraySolver(state, maxNodes, deadline: deadline);
        return solver.Solve(out var moves) == TrayVerdict.Winnable && moves.Length > 0 ? moves[0] : -1;
    }

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
    }
}
