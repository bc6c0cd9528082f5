using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>
/// The level scene's controller: asks <see cref="LevelMapLoader"/> for the level map, builds the board, keeps the
/// level's counters and the two input locks, and runs the end of the level, the match prop and the revive; the
/// in-level tutorial's steps are <see cref="LevelTutorial"/>'s.
/// </summary>
public class GameMainController : Behaviour
{
    public static GameMainController? Instance;

    public List<GameItem> gameItemList = new();
    public GameObject[] layerAry = Array.Empty<GameObject>();
    public float[] cellTrans_x = Array.Empty<float>();
    public List<cellObj> BottomGroup = new(TrayBoard.TraySize + 1);
    public GameObject? BottonRow;
    public Text? groupNum;
    public StagesButton? matchPropBtn;
    public int bottomNum;
    public int allGroup;
    public int allMatch;
    public Text? level;
    /// <summary>The "Hard level" tag of the top bar, shown on the levels the level document marks hard.</summary>
    public GameObject? hardLevelTag;
    public int gameLevel = 1;
    public Action? closeCallback;
    public Action? restartCallback;
    public GameObject? midPoint;
    public bool isInit;
    public float clickTime;
    public float matchPropTime;
    public bool propCanUse = true;
    public List<GameObject> level1Tutorial = new();
    public DateTime startTime;
    public int showLevelTutor;
    public UIPanel? finishUIPanel;
    public UIPanel? restartPanel;
    public UIPanel? revivePanel;
    public GameSettingPanel? gameSettingPanel;
    public bool isOpenSetting;
    public bool enterFailed;
    public bool enterSuccess;
    /// <summary>Props the player used from the prop button in this level (the revive's free uses not counted).</summary>
    public int propsUsed;
    /// <summary>Revives bought in this level.</summary>
    public int revivesUsed;

    /// <summary>Goes up whenever a tile leaves or returns to the board; the board is saved at the end of such a frame.</summary>
    [NonSerialized] public int boardVersion;
    [NonSerialized] private int _savedVersion;
    /// <summary>Digest of the map text the board was built from (see <see cref="BoardSave.Digest"/>).</summary>
    [NonSerialized] public string mapDigest = "";
    /// <summary>The board's tiles in build order (empty slots included): the indices the saved board uses.</summary>
    [NonSerialized] private List<cellObj> _boardTiles = new();
    [NonSerialized] private Dictionary<cellObj, int> _tileIndex = new();

    /// <summary>Small boards are drawn larger, up to this scale, so the first levels do not look lost on the screen.</summary>
    public const float MaxBoardScale = 1.35f;

    /// <summary>Canvas height taken by the top bar and counters (above the board) and the tray and prop button (below).</summary>
    public const float ReservedHeight = 1160f;

    /// <summary>The board area the build scales the board into (canvas units).</summary>
    public Vector2 boardArea = new(1320f, 1500f);

    // Rows by layer index and half-row number (row × 2), so the per-frame cover tests need no names.
    [NonSerialized] private TileRow?[][]? _rows;
    [NonSerialized] internal readonly List<cellObj> pickScratch = new(8);

    // ----- the tray's copies -----

    /// <summary>Copies made with the board: the tray's seven and a triple on its way out.</summary>
    public const int TrayCopiesAhead = 10;
    // Copies not in use wait, inactive, under one object of the controller's, and are taken again by the next picks.
    [NonSerialized] private readonly Stack<cellObj> _spareCopies = new(TrayCopiesAhead);
    [NonSerialized] private GameObject? _copyStore;

    /// <summary>Copies waiting to be taken (for tests).</summary>
    public int SpareTrayCopies => _spareCopies.Count;

    /// <summary>A tray copy of <paramref name="source"/> under <paramref name="tray"/>: a waiting one made to look
    /// like a fresh copy, or a new one when none waits.</summary>
    internal cellObj TakeTrayCopy(cellObj source, Transform tray, bool byProp)
    {
        cellObj copy;
        do copy = _spareCopies.Count > 0 ? _spareCopies.Pop() : NewTrayCopy(source);
        while (copy == null);
        copy.BecomeCopyOf(source, tray, byProp);
        return copy;
    }

    /// <summary>A copy that has left the tray (its pop is over) waits for the next pick.</summary>
    internal void ReturnTrayCopy(cellObj copy)
    {
        var store = CopyStore();
        if (store == null) { Destroy(copy.gameObject); return; }
        copy.StopMoves();
        copy.transform.SetParent(store.transform, false);
        _spareCopies.Push(copy);
    }

    private cellObj NewTrayCopy(cellObj source)
    {
        var copy = Instantiate(source);
        copy.enabled = false;
        copy.MakeMoves();
        return copy;
    }

    private GameObject? CopyStore()
    {
        if (_copyStore != null) return _copyStore;
        if (IsDestroyed) return null;
        _copyStore = new GameObject("trayCopies", typeof(RectTransform));
        _copyStore.transform.SetParent(transform, false);
        _copyStore.SetActive(false);
        return _copyStore;
    }

    /// <summary>Makes the tray's copies with the board, so no pick has to.</summary>
    private void MakeTrayCopies()
    {
        var store = CopyStore();
        var source = _boardTiles.FirstOrDefault(t => t.type != objType.nulls);
        if (store == null || source == null) return;
        while (_spareCopies.Count < TrayCopiesAhead)
        {
            var copy = NewTrayCopy(source);
            copy.transform.SetParent(store.transform, false);
            _spareCopies.Push(copy);
        }
    }

    protected override void Awake()
    {
        EngineObject? current = Instance;
        if (current != null && current != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        // The tile pictures load while the map downloads, so the board builds in one short step when it arrives.
        TileTemplates.Warm();
        Application.detaching += SaveOnQuit;
        DownloadGameData();
        var canvas = UIMgr.Instance?.GetComponent<Canvas>();
        if (canvas != null) canvas.worldCamera = Camera.main;
    }

    protected override void OnDestroy()
    {
        Application.detaching -= SaveOnQuit;
        if (Instance == this) Instance = null;
        // The tutorial's callback and the (persistent) finish panel's buttons must not keep a level that is gone.
        if (ReferenceEquals(EventMgr.TutorAllScreenBtnCallBack?.Target, this)) EventMgr.TutorAllScreenBtnCallBack = null;
        if (finishUIPanel is FinishUIPanel finish && ReferenceEquals(finish.doubleCallback?.Target, this)) finish.doubleCallback = null;
    }

    protected override void Update()
    {
        TickLocks(Time.deltaTime);
        // The rows are indexed at the first cover test, so none is made before the board is built.
        if (Instance == this && isInit) RefreshBoardCover();
    }

    // At the end of every frame in which a tile left or came back, the board goes to the save store, committed, so
    // a killed game loses at most the frame in which it died.
    protected override void LateUpdate()
    {
        if (isInit && boardVersion != _savedVersion && !enterSuccess) SaveBoard();
    }

    private void SaveOnQuit()
    {
        if (isInit && !enterSuccess && Instance == this) SaveBoard();
    }

    /// <summary>The tap lock and the prop cooldown, counted down once a frame.</summary>
    public void TickLocks(float dt)
    {
        if (clickTime > 0f) clickTime -= dt;
        else clickTime = 0f;
        if (matchPropTime > 0f)
        {
            matchPropTime -= dt;
            propCanUse = false;
        }
        else
        {
            matchPropTime = 0f;
            propCanUse = true;
        }
    }

    // ----- the map -----

    public void DownloadGameData()
    {
        gameLevel = SaveKeys.Level.Get();
        LevelMapLoader.Request(gameLevel, Complete);
    }

    /// <summary>One report of the map's download: the first usable map builds the board; later ones only replace the layers.</summary>
    public void Complete(DownloadObj record)
    {
        var items = LevelMapLoader.Layers(record, gameLevel, layerAry.Length, out var text);
        if (items == null) return;
        gameItemList = items;
        if (!isInit) mapDigest = BoardSave.Digest(text);
        InitGame();
    }

    public List<GameItem> ConvertNoticeItemList(JsonElement array, string name) => LevelMapLoader.ToLayers(array);

    /// <summary>Kept for the level scene's callers; the board is built by <see cref="InitGame"/> alone.</summary>
    public void InitGameList() { }

    // ----- the board -----

    public void InitGame()
    {
        if (isInit) return;
        isInit = true;
        EconomyLink.Event("level_start", ("sequence", gameLevel));
        startTime = Clock.Now;
        if (level != null) level.text = gameLevel.ToString(CultureInfo.InvariantCulture);
        hardLevelTag?.SetActive(HardLevels.IsHard(gameLevel));
        if (matchPropBtn != null)
        {
            matchPropBtn.InitBtn(PropButtonUsed);
            if (gameLevel <= 1) matchPropBtn.gameObject.SetActive(false);
        }

        for (int k = 0; k < gameItemList.Count && k < layerAry.Length; k++)
        {
            foreach (var (rowName, rowText) in gameItemList[k].rawDic)
            {
                var rowT = layerAry[k].transform.Find(rowName);
                if (rowT == null) continue;
                var rowComp = rowT.GetComponent<TileRow>() ?? rowT.gameObject.AddComponent<TileRow>();
                float rowNumber = float.Parse(rowName.AsSpan(rowName.IndexOf('w') + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
                var entries = rowText.Split(',');
                for (int j = 0; j < entries.Length - 1; j++)
                {
                    var entry = entries[j];
                    if (entry != LevelMapLoader.NullEntry) allMatch += 1;
                    var template = Resources.Load<GameObject>(LevelMapLoader.TileTemplatePrefix + entry);
                    if (template == null)
                    {
                        Debug.LogError("no tile " + LevelMapLoader.TileTemplatePrefix + entry);
                        continue;
                    }
                    var tileObj = Instantiate(template, rowT, false);
                    tileObj.name = entry;
                    var tile = tileObj.GetComponent<cellObj>()!;
                    tile.sequence = j;
                    tile.layer = k + 1;
                    tile.row = rowNumber;
                    tileObj.transform.localPosition = Vector3.Zero;
                    tileObj.transform.localScale = Vector3.One;
                    rowComp.tiles.Add(tile);
                    if (gameLevel == 1 && entry == "fruits_banana") level1Tutorial.Add(tileObj);
                }
                rowComp.Arrange();
                var offset = entries[^1].Split('|');
                if (offset.Length == 2
                    && float.TryParse(offset[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
                    && float.TryParse(offset[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy))
                {
                    var p = rowT.localPosition;
                    rowT.localPosition = new Vector3(p.X + dx * TileCover.TileUnit, p.Y + dy * TileCover.TileUnit, 0f);
                }
            }
        }
        FitBoard();
        Debug.Log("allMatch: " + allMatch);
        allGroup = allMatch / 3;
        _boardTiles = BoardTiles().ToList();
        _tileIndex = new Dictionary<cellObj, int>(_boardTiles.Count);
        for (int i = 0; i < _boardTiles.Count; i++) _tileIndex[_boardTiles[i]] = i;
        MakeTrayCopies();
        // The saved board's lists can name every tile; they never grow during play.
        _removedScratch.Capacity = Math.Max(_removedScratch.Capacity, _boardTiles.Count);
        _trayScratch.Capacity = Math.Max(_trayScratch.Capacity, _boardTiles.Count);
        ResumeSavedBoard();
        ShowGroups();
        Invoke(nameof(ShowTutor), LevelTutorial.StartDelaySeconds);
    }

    // ----- the saved board -----

    /// <summary>The board as it stands, for the save store.</summary>
    public BoardSave.Record CaptureBoard()
    {
        GatherBoard();
        return new BoardSave.Record
        {
            Level = gameLevel, Map = mapDigest, Removed = _removedScratch.ToArray(), Tray = _trayScratch.ToArray(),
            Props = propsUsed, Revives = revivesUsed, Tutor = showLevelTutor, Returns = _pendingReturns, Clears = _pendingClears,
            Seconds = PlayedSeconds(),
        };
    }

    // What the saved board lists, gathered into lists kept from one save to the next.
    [NonSerialized] private readonly List<int> _removedScratch = new(), _trayScratch = new();
    [NonSerialized] private readonly BoardSave.Writer _boardWriter = new();

    private void GatherBoard()
    {
        _removedScratch.Clear();
        for (int i = 0; i < _boardTiles.Count; i++)
        {
            var t = _boardTiles[i];
            if (t.type != objType.nulls && t.img != null && !t.img.enabled) _removedScratch.Add(i);
        }
        _trayScratch.Clear();
        for (int i = 0; i < BottomGroup.Count; i++) _trayScratch.Add(_tileIndex.TryGetValue(BottomGroup[i], out int at) ? at : -1);
    }

    private double PlayedSeconds() => Math.Max(0, (Clock.Now - startTime).TotalSeconds);

    /// <summary>Writes the board to the save store, committed (on every pick: nothing is allocated).</summary>
    public void SaveBoard()
    {
        GatherBoard();
        _boardWriter.Write(gameLevel, mapDigest, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_removedScratch),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_trayScratch), propsUsed, revivesUsed, _pendingReturns, _pendingClears,
            showLevelTutor, PlayedSeconds());
        _savedVersion = boardVersion;
    }

    /// <summary>Lays the saved board of this level over the fresh one, when it was saved from this very map.</summary>
    private void ResumeSavedBoard()
    {
        var record = BoardSave.Read();
        // Saved right away, so a game closed before the first tap still knows this level's energy is paid.
        boardVersion++;
        if (record == null) return;
        if (record.Level != gameLevel)
        {
            Debug.Log("saved board of level " + record.Level + " dropped: level " + gameLevel + " is being played");
            return;
        }
        if (record.Map.Length == 0) return;   // paid for, but closed before the board was built
        if (record.Map != mapDigest)
        {
            Debug.LogError("level " + gameLevel + ": the map changed since the board was saved; the saved board is discarded and the level starts afresh");
            return;
        }
        var fault = BoardSave.Check(record, _boardTiles.Select(t => t.type).ToList());
        if (fault != null)
        {
            Debug.LogError("level " + gameLevel + ": the saved board does not fit the map (" + fault + "); the level starts afresh");
            return;
        }
        foreach (int t in record.Removed) _boardTiles[t].img!.enabled = false;
        for (int i = 0; i < record.Tray.Length; i++)
        {
            var tile = _boardTiles[record.Tray[i]];
            tile.PlaceInTray(i);
            BottomGroup.Add(tile);
        }
        bottomNum = record.Tray.Length;
        allGroup = allMatch / 3 - (record.Removed.Length - record.Tray.Length) / 3;
        propsUsed = record.Props;
        revivesUsed = record.Revives;
        startTime = Clock.Now - TimeSpan.FromSeconds(Math.Clamp(record.Seconds, 0, 86_400));
        _savedVersion = boardVersion;
        Debug.Log("level " + gameLevel + ": resumed the saved board (" + record.Removed.Length + " tiles off the board, " + record.Tray.Length + " in the tray)");
        if (gameLevel == 1 && record.Tutor > 0) _resumeTutor = record.Tutor;
        _pendingClears = Math.Clamp(record.Clears, 0, 4);
        int returns = bottomNum > 4 ? Math.Clamp(record.Returns, 0, Math.Min(3, bottomNum - 4)) : 0;
        if (returns > 0 || _pendingClears > 0)
        {
            // Closed during a revive that was paid for: it finishes now, the tiles it still had to send back first.
            if (returns > 0) StartCoroutine(SendBack(returns));
            else ScheduleFreeClears(_pendingClears);
        }
        else if (bottomNum > 6)
        {
            // Closed on the revive offer: the full tray offers it again.
            enterFailed = true;
            Invoke(nameof(GameFailed), 0.3f);
        }
    }

    /// <summary>What a bought revive still owes, kept with the saved board: tiles to send back, free prop uses.</summary>
    [NonSerialized] private int _pendingReturns, _pendingClears;

    [NonSerialized] private int _resumeTutor;


    /// <summary>Scales the board so its widest and tallest rows fit the board area, small boards up to <see cref="MaxBoardScale"/>.</summary>
    private void FitBoard()
    {
        if (layerAry.Length == 0) return;
        var board = layerAry[0].transform.parent;
        if (board == null) return;
        float halfW = 0f, halfH = 0f;
        foreach (var layerObj in layerAry)
        {
            for (int i = 0; i < layerObj.transform.childCount; i++)
            {
                var rowT = layerObj.transform.GetChild(i);
                var rowComp = rowT.GetComponent<TileRow>();
                if (rowComp == null || rowComp.tiles.Count == 0) continue;
                var p = rowT.localPosition + layerObj.transform.localPosition;
                float reach = Math.Abs(TileCover.SlotX(0, rowComp.tiles.Count)) + TileCover.TileUnit / 2f;
                halfW = Math.Max(halfW, Math.Abs(p.X) + reach);
                halfH = Math.Max(halfH, Math.Abs(p.Y) + TileCover.TileUnit / 2f);
            }
        }
        if (halfW <= 0f) return;
        // Between the top bar and the tray, whatever the window's shape: short windows get a smaller board.
        var canvasRect = board.parent?.gameObject.rectTransform;
        float height = canvasRect != null && canvasRect.rect.height > 0f ? canvasRect.rect.height : UIPanel.DesignHeight;
        var area = new Vector2(boardArea.X, Math.Min(boardArea.Y, height - ReservedHeight));
        float scale = Math.Min(MaxBoardScale, Math.Min(area.X / (2f * halfW), area.Y / (2f * halfH)));
        board.localScale = new Vector3(scale, scale, 1f);
    }

    public void ShowGroups()
    {
        if (groupNum != null) groupNum.text = CountText(allGroup);
    }

    // The counter's figures, made once each: a triple changes the counter without a new string.
    private static readonly string[] SmallCounts = new string[1000];

    /// <summary>A count as the counters show it.</summary>
    public static string CountText(int n) =>
        (uint)n < (uint)SmallCounts.Length ? SmallCounts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    public float SlotX(int slot)
    {
        if (cellTrans_x.Length == 0) return 0f;
        return cellTrans_x[Math.Clamp(slot, 0, cellTrans_x.Length - 1)];
    }

    /// <summary>
    /// True when no visible tile of the layers from index <paramref name="layerIndex"/> upwards covers the
    /// position under <see cref="TileCover.Covers"/>. Rows are indexed by half-row number, so only the row itself and
    /// the rows half a row above and below are looked at.
    /// </summary>
    public bool CheckTop(int layerIndex, float row, float curx)
    {
        var rows = _rows ??= IndexRows();
        int h = (int)MathF.Round(row * 2f);
        for (int l = layerIndex; l < rows.Length; l++)
        {
            var layerRows = rows[l];
            for (int d = -1; d <= 1; d++)
            {
                int idx = h + d;
                if ((uint)idx >= (uint)layerRows.Length) continue;
                var rowComp = layerRows[idx];
                if (rowComp == null || !TileCover.RowsOverlap(rowComp.row, row)) continue;
                var tiles = rowComp.tiles;
                // The distance first: it is a float compare, and rules most tiles out before their picture is asked.
                for (int i = 0; i < tiles.Count; i++)
                {
                    var t = tiles[i];
                    if (MathF.Abs(t.boardX - curx) < TileCover.TileUnit && t.Covers) return false;
                }
            }
        }
        return true;
    }

    // ----- the board's cover, worked out for the tiles' per-frame test -----

    // What the cover rule reads of each board tile and row, as they were when the cover was last worked out.
    private struct CoverInput
    {
        public cellObj Tile;
        public Image? Img;
        public objType Type;
        public bool Shown;
        public float BoardX, Row;
        public int Layer;
        public bool Free;
    }

    private struct RowInput
    {
        public TileRow Row;
        public float Number;
        public int Count;
    }

    [NonSerialized] private CoverInput[] _cover = Array.Empty<CoverInput>();
    [NonSerialized] private int _coverTiles;
    [NonSerialized] private RowInput[] _coverRows = Array.Empty<RowInput>();
    [NonSerialized] private int _coverRowCount;
    [NonSerialized] private TileRow?[][]? _coverIndex;

    /// <summary>
    /// The per-frame cover test of every board tile, by <see cref="CheckTop"/>: each tile whose behaviour is active
    /// gets whether it can be taken and its picture lit or dimmed to match. The board is first compared with what the
    /// cover was last worked out from (every tile's row, layer, place, kind and picture, every row's place in the
    /// index, its number and its tiles): a few loads a tile. Only when any of it changed is the cover worked out
    /// again, so the tiles show what the rule says of the board as it is, every frame, without every tile searching
    /// the layers above it every frame. Run in the level's own update, once a frame, for the whole board.
    /// </summary>
    public void RefreshBoardCover()
    {
        if (!CoverCurrent()) WorkOutCover();
        for (int i = 0; i < _coverTiles; i++)
        {
            ref readonly var c = ref _cover[i];
            var t = c.Tile;
            if (t.img == null || !t.isActiveAndEnabled) continue;
            t.ShowCover(c.Free);
        }
    }

    private bool CoverCurrent()
    {
        var rows = _rows ??= IndexRows();
        if (!ReferenceEquals(rows, _coverIndex)) return false;
        int r = 0, k = 0;
        for (int l = 0; l < rows.Length; l++)
        {
            var layerRows = rows[l];
            for (int h = 0; h < layerRows.Length; h++)
            {
                var row = layerRows[h];
                if (row == null) continue;
                if (r >= _coverRowCount) return false;
                ref readonly var ri = ref _coverRows[r++];
                var tiles = row.tiles;
                if (!ReferenceEquals(ri.Row, row) || ri.Number != row.row || ri.Count != tiles.Count) return false;
                for (int i = 0; i < tiles.Count; i++)
                {
                    var t = tiles[i];
                    ref readonly var c = ref _cover[k++];
                    var img = t.img;
                    if (!ReferenceEquals(c.Tile, t) || c.Type != t.type || !ReferenceEquals(c.Img, img)
                        || c.Shown != (img != null && img.enabled) || c.BoardX != t.boardX || c.Row != t.row || c.Layer != t.layer)
                        return false;
                }
            }
        }
        return r == _coverRowCount && k == _coverTiles;
    }

    private void WorkOutCover()
    {
        var rows = _rows ??= IndexRows();
        _coverIndex = rows;
        int r = 0, k = 0;
        for (int l = 0; l < rows.Length; l++)
        {
            var layerRows = rows[l];
            for (int h = 0; h < layerRows.Length; h++)
            {
                var row = layerRows[h];
                if (row == null) continue;
                if (r == _coverRows.Length) Array.Resize(ref _coverRows, Math.Max(16, r * 2));
                _coverRows[r++] = new RowInput { Row = row, Number = row.row, Count = row.tiles.Count };
                foreach (var t in row.tiles)
                {
                    if (k == _cover.Length) Array.Resize(ref _cover, Math.Max(64, k * 2));
                    var img = t.img;
                    _cover[k] = new CoverInput
                    {
                        Tile = t, Img = img, Type = t.type, Shown = img != null && img.enabled,
                        BoardX = t.boardX, Row = t.row, Layer = t.layer,
                    };
                    k++;
                }
            }
        }
        _coverRowCount = r;
        _coverTiles = k;
        for (int i = 0; i < k; i++)
        {
            ref var c = ref _cover[i];
            c.Free = CheckTop(c.Layer, c.Row, c.BoardX);
        }
    }

    private TileRow?[][] IndexRows()
    {
        var rows = new TileRow?[layerAry.Length][];
        for (int l = 0; l < layerAry.Length; l++)
        {
            rows[l] = new TileRow?[TileCover.RowNames.Length + 3];
            foreach (var key in TileCover.RowNames)
            {
                var rowT = layerAry[l].transform.Find(key);
                if (rowT == null) continue;
                var rowComp = rowT.GetComponent<TileRow>() ?? rowT.gameObject.AddComponent<TileRow>();
                rowComp.row = float.Parse(key.AsSpan(3), NumberStyles.Float, CultureInfo.InvariantCulture);
                rows[l][(int)MathF.Round(rowComp.row * 2f)] = rowComp;
            }
        }
        return rows;
    }

    /// <summary>The board's tiles bottom layer first, rows in their order in the layer, tiles in row order.</summary>
    public IEnumerable<cellObj> BoardTiles()
    {
        foreach (var layerObj in layerAry)
        {
            for (int i = 0; i < layerObj.transform.childCount; i++)
            {
                var rowComp = layerObj.transform.GetChild(i).GetComponent<TileRow>();
                if (rowComp == null) continue;
                foreach (var t in rowComp.tiles) yield return t;
            }
        }
    }

    // ----- the in-level tutorial: the steps are LevelTutorial's -----

    public void ShowTutor()
    {
        if (_resumeTutor > 0)
        {
            // The level-1 hints pick up where the closed game left them.
            int resumed = _resumeTutor;
            _resumeTutor = 0;
            if (resumed == 1) AllScreenCallBack("");
            else if (resumed == 2) { showLevelTutor = 1; dimiss(); }
            return;
        }
        LevelTutorial.ShowStep(this);
    }

    /// <summary>The tutorial's full-screen button was tapped in step "1": the second banana.</summary>
    public void AllScreenCallBack(string name) => LevelTutorial.ShowSecondBanana(this);

    /// <summary>A triple was removed: after the second banana's hint, the board's middle.</summary>
    public void dimiss() => LevelTutorial.ShowMiddle(this);

    /// <summary>A pick was accepted: the first banana's hint says "another"; the last hint goes.</summary>
    public void ClickTutor() => LevelTutorial.HideAfterPick(this);

    /// <summary>A banana of level 1's tutorial is already in the tray (or the box has said "another").</summary>
    [NonSerialized] public bool firstBananaTaken;

    // ----- the end of the level -----

    /// <summary>What the level-end events report of the attempt, for tuning the levels: the whole seconds played
    /// (to the win, once won; resumed play counted in), and the props and revives used.</summary>
    public static (string name, object value)[] AttemptFigures()
    {
        var level = Instance;
        if (level == null) return [];
        double seconds = level._wonSeconds ?? (Clock.Now - level.startTime).TotalSeconds;
        return [("play_seconds", (int)Math.Clamp(seconds, 0, int.MaxValue)), ("props", level.propsUsed), ("revives", level.revivesUsed)];
    }

    [NonSerialized] private double? _wonSeconds;

    public void GameSuccess()
    {
        Debug.Log("Enter Success");
        _wonSeconds = (Clock.Now - startTime).TotalSeconds;
        BoardSave.Clear();
        gameLevel += 1;
        SaveKeys.Level.Set(gameLevel);
        EconomyLink.AddMoney(MoneyType.diamondsMoney, EconomyLink.CompletionDiamonds());
        EconomyLink.AddMoney(MoneyType.goldCoinsMoney, EconomyLink.CompletionCoins());
        EconomyLink.AddEnergy(1);
        BottonRow?.transform.parent?.gameObject.SetActive(false);
        var panel = UIMgr.Instance?.getPanel("FinishUIPanel") as FinishUIPanel;
        finishUIPanel = panel;
        if (panel == null) return;
        UIMgr.Instance!.ShowPanel(panel);
        panel.closeCallback = closeCallback;
        panel.doubleCallback = DoubleClick;
        panel.nextCallback = restartCallback;
    }

    public void GameFailed()
    {
        AudioMgr.Instance?.PlaySoundByName("Game_Failed ");
        var panel = UIMgr.Instance?.getPanel("RevivePanel") as RevivePanel;
        revivePanel = panel;
        if (panel == null) return;
        if (panel.groupText != null) panel.groupText.text = groupNum?.text ?? allGroup.ToString(CultureInfo.InvariantCulture);
        UIMgr.Instance!.ShowPanel(panel);
        Action close = EconomyLink.Energy() <= 0 ? () => closeCallback?.Invoke() : GameRestartClick;
        panel.InitPanel(close, RevivePropUsed, RevivePropUsed);
    }

    public void GameRestartClick()
    {
        var panel = UIMgr.Instance?.getPanel("RestartPanel") as RestartPanel;
        restartPanel = panel;
        if (panel == null) return;
        if (panel.groupText != null) panel.groupText.text = allGroup.ToString(CultureInfo.InvariantCulture);
        if (panel.LevelText != null)
            panel.LevelText.text = string.Format(CultureInfo.InvariantCulture, LanaguageManager.TextOrKey("UI22"), gameLevel);
        UIMgr.Instance!.ShowPanel(panel);
        panel.closeCallback = closeCallback;
        panel.restartCallback = restartCallback;
    }

    public void BackBtnClick() => closeCallback?.Invoke();

    /// <summary>
    /// The home button and Esc: the level pauses and asks before it is left, since leaving keeps the heart it cost.
    /// Without the pause panel the level is left as before.
    /// </summary>
    public void AskLeave()
    {
        var ui = UIMgr.Instance;
        if (ui?.getPanel("PausePanel") is not PausePanel pause)
        {
            BackBtnClick();
            return;
        }
        pause.Open(BackBtnClick);
        ui.ShowPanel(pause);
    }

    /// <summary>
    /// The pause panel stands over the board, or was answered this very frame (the key that answered it must not
    /// also take a tile).
    /// </summary>
    public bool Paused => UIPanelMgr.Instance.getPanel("PausePanel") is PausePanel pause
        && (pause.gameObject.activeSelf || pause.answeredFrame == Time.frameCount);

    /// <summary>Esc with nothing in front of the level: the in-level settings close, else the level pauses.</summary>
    public bool OnEscape()
    {
        if (enterSuccess || enterFailed || closeCallback == null) return false;
        if (gameSettingPanel != null && gameSettingPanel.gameObject.activeSelf)
        {
            gameSettingPanel.HideGameSetting();
            return true;
        }
        AskLeave();
        return true;
    }

    /// <summary>The restart button asks before the board starts over, since a new start takes a heart.</summary>
    public void RestartBtnClick()
    {
        var ui = UIMgr.Instance;
        if (restartCallback == null || ui?.getPanel("RestartAskPanel") is not RestartAskPanel ask)
        {
            restartCallback?.Invoke();
            return;
        }
        ask.Open(() => restartCallback?.Invoke());
        ui.ShowPanel(ask);
    }

    public void SettingBtnClick()
    {
        isOpenSetting = true;
        if (gameSettingPanel == null) return;
        gameSettingPanel.SetButtonState();
        gameSettingPanel.gameObject.SetActive(true);
        gameSettingPanel.ShowGameSetting();
        gameSettingPanel.quitGameCallback = closeCallback;
    }

    /// <summary>The level-complete panel's double action; the panel doubles the reward itself, so nothing is left to do here.</summary>
    public void DoubleClick() { }

    // ----- the match prop and the revive -----

    /// <summary>The prop button's action, after it took a prop from the stock.</summary>
    public void PropButtonUsed()
    {
        propsUsed++;
        boardVersion++;
        MatchPropUsed();
    }

    public void MatchPropUsed()
    {
        if (allGroup <= 0 || matchPropTime > 0f) return;
        matchPropTime = 0.5f;
        // Locked now, not at the next countdown: a button tap read later in this frame must not spend a prop for nothing.
        propCanUse = false;
        if (BottonRow == null) return;
        var tray = BottonRow.transform;
        objType kind;
        int chosen;
        if (bottomNum <= 0 || tray.childCount == 0)
        {
            var first = FirstVisible(null);
            if (first == null) return;
            kind = first.type;
            chosen = 0;
        }
        else if (tray.childCount == 1)
        {
            kind = TrayTile(0)!.type;
            chosen = 1;
        }
        else
        {
            kind = TrayTile(0)!.type;
            chosen = 1;
            bool paired = false;
            for (int i = 0; i < tray.childCount && !paired; i++)
            {
                for (int j = i + 1; j < tray.childCount; j++)
                {
                    if (TrayTile(i)!.type != TrayTile(j)!.type) continue;
                    kind = TrayTile(i)!.type;
                    chosen = 2;
                    paired = true;
                    break;
                }
            }
        }

        int c = chosen;
        foreach (var tile in BoardTiles())
        {
            if (c > 2) break;
            if (tile.type != kind || tile.img == null || !tile.img.enabled) continue;
            tile.RunRoutine(tile.PropClickEvent());
            c += 1;
        }
    }

    private cellObj? TrayTile(int index) => BottonRow!.transform.GetChild(index).GetComponent<cellObj>();

    private cellObj? FirstVisible(objType? kind)
    {
        foreach (var tile in BoardTiles())
            if (tile.type != objType.nulls && tile.img != null && tile.img.enabled && (kind == null || tile.type == kind)) return tile;
        return null;
    }

    public void RevivePropUsed()
    {
        if (bottomNum <= 6) return;
        revivesUsed++;
        _pendingReturns = 3;
        _pendingClears = 4;
        boardVersion++;
        StartCoroutine(RevivePropEvent());
    }

    public IEnumerator RevivePropEvent() => SendBack(3);

    /// <summary>Sends the last <paramref name="count"/> tray tiles of a full tray back to their places, one every
    /// 0.3 s (slots 7, 6, 5 for a whole revive; fewer when a resumed board had sent some back already), then
    /// clears the rest of the tray with the free prop uses.</summary>
    private IEnumerator SendBack(int count)
    {
        _pendingReturns = count;
        for (int idx = 3 + count; idx >= 4; idx--)
        {
            if (BottonRow == null || idx >= BottonRow.transform.childCount || idx >= BottomGroup.Count) break;
            var trayTile = BottonRow.transform.GetChild(idx);
            var boardTile = BottomGroup[idx];
            trayTile.DOMove(boardTile.transform.position, 0.3f).OnComplete(() =>
            {
                if (boardTile.img != null) boardTile.img.enabled = true;
                BottomGroup.Remove(boardTile);
                if (_pendingReturns > 0) _pendingReturns--;
                boardVersion++;
                Destroy(trayTile.gameObject, 0.3f);
            });
            trayTile.DOScale(boardTile.transform.lossyScale.X, 0.3f);
            yield return new WaitForSeconds(0.3f);
        }
        bottomNum -= count;
        ScheduleFreeClears(4);
    }

    private void ScheduleFreeClears(int count)
    {
        clickTime = 1f;
        _pendingClears = count;
        // A resumed revive owes fewer: they play at the first delays.
        for (int i = 0; i < count && i < ReviveFreeMatchDelays.Length; i++) Invoke(nameof(TestFunc), ReviveFreeMatchDelays[i]);
    }

    /// <summary>
    /// Seconds after the revive's tiles went back when each of its free matches plays: one per tray tile left
    /// (at most four), 0.7 s apart so each pick sequence lands before the next starts.
    /// </summary>
    public static readonly float[] ReviveFreeMatchDelays = { 0.7f, 1.4f, 2.1f, 2.8f };

    /// <summary>One free match of the revive: completes a kind from the board while the tray holds tiles; no prop is spent.</summary>
    public void TestFunc()
    {
        if (_pendingClears > 0)
        {
            _pendingClears--;
            boardVersion++;
        }
        if (bottomNum <= 0) return;
        Debug.Log("enter match propused");
        clickTime += 1f;
        MatchPropUsed();
    }
}
