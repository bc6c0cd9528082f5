using System.Collections;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;

namespace Glimmerday.Match;

/// <summary>A tile on the board: shows whether a higher tile covers it (the level tests every board tile every frame,
/// see <see cref="GameMainController.RefreshBoardCover"/>), and runs the picks into the tray.</summary>
public class cellObj : Behaviour
{
    public static readonly Color Lit = new(1f, 1f, 1f, 1f);
    public static readonly Color Dimmed = new(0.7f, 0.7f, 0.7f, 1f);
    public const float TrayY = 100f;
    /// <summary>Tray tiles are drawn a little smaller than the tray's slot pitch, so neighbours never overlap.</summary>
    public const float TrayTileSize = 156f;

    public objType type;
    public Image? img;
    public int sequence;
    public int layer;
    public float row;
    public bool canClick;
    public int rowIndex;

    /// <summary>The tile's horizontal place in its row, fixed when the row is laid out.</summary>
    [NonSerialized] public float boardX;

    // A tray tile's move to its slot: the slot it is heading for (-1: none yet) and the tween taking it there.
    // A later move replaces it, so two moves never pull one tile two ways.
    [NonSerialized] internal int slotTarget = -1;
    [NonSerialized] internal Tweener<Vector2>? slotMove;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        GetComponent<Button>()?.onClick.AddListener(OnItemClick);
    }

    protected override void Start() { }

    /// <summary>The cover test asked at once of the board as it is: whether the tile can be taken, and its picture
    /// lit or dimmed to match.</summary>
    public void RefreshCover()
    {
        var level = GameMainController.Instance;
        if (level == null || img == null) return;
        ShowCover(level.CheckTop(layer, row, boardX));
    }

    internal void ShowCover(bool free)
    {
        canClick = free;
        var colour = free ? Lit : Dimmed;
        // Setting a colour marks the picture for a redraw; only a change needs that.
        if (img!.color != colour) img.color = colour;
    }

    /// <summary>True when no tile of the layers from index <paramref name="layer"/> upwards covers the position.</summary>
    public bool CheckTop(int layer, float row, float curx) =>
        GameMainController.Instance == null || GameMainController.Instance.CheckTop(layer, row, curx);

    /// <summary>Visible, real tiles cover; an empty slot or a picked tile does not.</summary>
    public bool Covers => type != objType.nulls && img != null && img.enabled;

    public void OnItemClick()
    {
        var level = GameMainController.Instance;
        if (level == null || level.clickTime != 0f) return;
        RunRoutine(ClickEvent());
    }

    public IEnumerator ClickEvent() => Steps(this, false);

    public IEnumerator PropClickEvent() => Steps(this, true);

    // The waits of a pick, the same every time.
    private static readonly WaitForSeconds Wait02 = new(0.2f), Wait025 = new(0.25f), Wait03 = new(0.3f);

    // Step sequences of picks that have ended, taken again by the next picks.
    private static readonly Stack<PickSteps> SparePicks = new();

    private static PickSteps Steps(cellObj tile, bool byProp)
    {
        var steps = SparePicks.Count > 0 ? SparePicks.Pop() : new PickSteps();
        steps.Begin(tile, byProp);
        return steps;
    }

    /// <summary>
    /// A pick as a step sequence the engine runs once a frame: the tap (or prop) pick at once, then for a triple
    /// the pop after 0.2 s and the tray closing its gap after 0.3 s (0.25 s for a prop), or the loss check 0.2 s
    /// after a pick that filled the tray. Written out as a reusable sequence, so a pick allocates nothing.
    /// </summary>
    private sealed class PickSteps : IEnumerator
    {
        private enum Stage { Idle, First, Refused, Pop, Close, LossCheck }

        private Stage _stage;
        private cellObj? _tile;
        private GameMainController? _level;
        private bool _byProp;
        private readonly cellObj?[] _triple = new cellObj?[3];

        public object? Current { get; private set; }

        public void Begin(cellObj tile, bool byProp)
        {
            _tile = tile;
            _byProp = byProp;
            _stage = Stage.First;
            Current = null;
        }

        public void Reset() => throw new NotSupportedException("a pick runs once");

        public bool MoveNext()
        {
            bool more;
            switch (_stage)
            {
                case Stage.First: more = First(); break;
                case Stage.Pop: more = PopTriple(); break;
                case Stage.Close: CloseGap(); more = false; break;
                case Stage.LossCheck: CheckLoss(); more = false; break;
                case Stage.Refused: more = false; break;
                default: return false;
            }
            if (!more) End();
            return more;
        }

        private bool Yield(Stage next, object? wait)
        {
            _stage = next;
            Current = wait;
            return true;
        }

        private void End()
        {
            _stage = Stage.Idle;
            Current = null;
            _tile = null;
            _level = null;
            Array.Clear(_triple);
            SparePicks.Push(this);
        }

        private bool First()
        {
            var tile = _tile!;
            var level = _level = GameMainController.Instance;
            if (level == null || level.BottonRow == null) return false;
            if (tile.type == objType.nulls || (!_byProp && (level.bottomNum > 6 || !tile.canClick)))
                return Yield(Stage.Refused, null);

            if (!_byProp) AudioMgr.Instance?.PlaySoundByName("ColorBlock_Click");
            level.bottomNum += 1;
            level.ClickTutor();

            var tray = level.BottonRow.transform;
            int c = tray.childCount;
            // A triple's gap closes 0.5 s after its tap; a tile picked before then would land on a slot a tile still
            // standing beside the gap is about to cross. The gap closes now instead, while the new tile is on its way.
            for (int i = 0; i < c; i++)
            {
                var waiting = tray.GetChild(i).GetComponent<cellObj>();
                if (waiting != null && waiting.slotTarget != waiting.rowIndex - 1) MoveToSlot(waiting, level, waiting.rowIndex - 1, 0.2f);
            }
            var copy = level.TakeTrayCopy(tile, tray, _byProp);

            if (tile.img != null) tile.img.enabled = false;
            level.boardVersion++;
            if (!_byProp) level.clickTime = 0.05f;

            var same = level.pickScratch;
            same.Clear();
            for (int i = 0; i < tray.childCount; i++)
            {
                var t = tray.GetChild(i).GetComponent<cellObj>();
                if (t != null && t.type == tile.type) same.Add(t);
            }
            int n = same.Count;

            if (n <= 1)
            {
                level.BottomGroup.Add(tile);
                copy.rowIndex = level.bottomNum;
                MoveToSlot(copy, level, c, 0.2f);
            }
            else
            {
                var before = same[n - 2];
                copy.rowIndex = before.rowIndex + 1;
                copy.transform.SetSiblingIndex(before.rowIndex);
                level.BottomGroup.Insert(Math.Clamp(copy.rowIndex - 1, 0, level.BottomGroup.Count), tile);
                MoveToSlot(copy, level, copy.rowIndex - 1, 0.2f);
                for (int i = copy.rowIndex; i < tray.childCount; i++)
                {
                    var shifted = tray.GetChild(i).GetComponent<cellObj>();
                    if (shifted == null) continue;
                    MoveToSlot(shifted, level, i, 0.5f);
                    shifted.rowIndex = i + 1;
                }
            }

            if (n >= 3)
            {
                for (int i = 0; i < 3; i++) _triple[i] = same[n - 3 + i];
                var kind = tile.type;
                // The tray's board tiles lose the kind's three (the list is kept, its other tiles in their order).
                var group = level.BottomGroup;
                int kept = 0;
                for (int i = 0; i < group.Count; i++)
                    if (group[i].type != kind) group[kept++] = group[i];
                group.RemoveRange(kept, group.Count - kept);
                level.bottomNum -= 3;
                level.allGroup -= 1;
                level.ShowGroups();
                level.dimiss();
                for (int i = copy.rowIndex; i < tray.childCount; i++)
                {
                    var after = tray.GetChild(i).GetComponent<cellObj>();
                    if (after != null) after.rowIndex -= 3;
                }
                var trayPanel = tray.parent;
                foreach (var t in _triple) t!.transform.SetParent(trayPanel, true);
                return Yield(Stage.Pop, Wait02);
            }

            if (_byProp || level.bottomNum < 7) return false;
            return Yield(Stage.LossCheck, Wait02);
        }

        private bool PopTriple()
        {
            if (!_byProp) AudioMgr.Instance?.PlaySoundByName("ColorBlock_Eliminate");
            foreach (var t in _triple) if (t != null) t.Pop();
            return Yield(Stage.Close, _byProp ? Wait025 : Wait03);
        }

        private void CloseGap()
        {
            var level = _level;
            if (level == null || level.BottonRow == null) return;
            var tray = level.BottonRow.transform;
            for (int i = 0; i < tray.childCount; i++)
            {
                var rest = tray.GetChild(i).GetComponent<cellObj>();
                if (rest == null) continue;
                MoveToSlot(rest, level, rest.rowIndex - 1, 0.3f);
            }
            if (level.allGroup < 1 && !level.enterSuccess)
            {
                level.enterSuccess = true;
                level.GameSuccess();
            }
        }

        private void CheckLoss()
        {
            var level = _level;
            if (level != null && level.bottomNum > 6 && !level.enterFailed)
            {
                level.enterFailed = true;
                level.GameFailed();
            }
        }
    }

    private static void MoveToSlot(cellObj tile, GameMainController level, int slot, float seconds)
    {
        tile.slotTarget = slot;
        var to = new Vector2(level.SlotX(slot), TrayY);
        // A later move replaces the running one; the tile keeps one tween for all its moves.
        if (tile.slotMove == null) tile.slotMove = tile.gameObject.rectTransform!.DOAnchorPos(to, seconds);
        else tile.slotMove.Replay(to, seconds);
    }

    /// <summary>
    /// Makes this tray copy look and act as a fresh copy of <paramref name="source"/>: its kind and place on the
    /// board, its picture (lit for a prop pick), full size, no running tween, at the board tile's place on screen
    /// under <paramref name="tray"/>, then settling to the tray's size on its way down.
    /// </summary>
    internal void BecomeCopyOf(cellObj source, Transform tray, bool byProp)
    {
        name = source.name;
        type = source.type;
        sequence = source.sequence;
        layer = source.layer;
        row = source.row;
        boardX = source.boardX;
        canClick = source.canClick;
        rowIndex = 0;
        slotTarget = -1;
        StopMoves();
        enabled = false;
        var button = GetComponent<Button>();
        if (button != null) button.enabled = false;
        if (img != null && source.img != null)
        {
            img.sprite = source.img.sprite;
            img.preserveAspect = source.img.preserveAspect;
            img.raycastTarget = source.img.raycastTarget;
            // The board tile's cover colour, never the hover or press shade its button lays over it for a moment.
            img.color = byProp || source.canClick ? Lit : Dimmed;
            img.enabled = true;
        }
        var rect = gameObject.rectTransform!;
        var sourceRect = source.gameObject.rectTransform!;
        rect.pivot = sourceRect.pivot;
        // The copy starts the size the tile shows on the board and settles to the tray's size on its way down.
        float onBoard = TileCover.TileUnit * source.transform.lossyScale.X;
        rect.sizeDelta = new Vector2(onBoard, onBoard);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        transform.localRotation = 0f;
        transform.position = source.transform.position;
        transform.SetParent(tray, true);
        transform.localScale = Vector3.One;
        transform.position = source.transform.position;
        var size = new Vector2(TrayTileSize, TrayTileSize);
        if (sizeMove == null) sizeMove = rect.DOSizeDelta(size, 0.2f);
        else sizeMove.Replay(size, 0.2f);
    }

    /// <summary>Makes a new copy's move, resize and pop, stopped, so its first pick makes none of them.</summary>
    internal void MakeMoves()
    {
        var rect = gameObject.rectTransform!;
        slotMove ??= rect.DOAnchorPos(rect.anchoredPosition, 0f);
        sizeMove ??= rect.DOSizeDelta(rect.sizeDelta, 0f);
        popScale ??= NewPop();
        StopMoves();
    }

    /// <summary>Stops the copy's move, resize and pop where they are.</summary>
    internal void StopMoves()
    {
        slotMove?.Kill();
        sizeMove?.Kill();
        popScale?.Kill();
    }

    // The pop of a triple's tile: up to 1.05 in 0.05 s, then down to nothing in 0.15 s, each with the default
    // ease; played as one tween of the seconds gone, so the copy keeps it for its next pop.
    private const float PopGrow = 0.05f, PopShrink = 0.15f, PopPeak = 1.05f;
    [NonSerialized] internal Tweener<Vector2>? sizeMove;
    [NonSerialized] internal Tweener<float>? popScale;
    [NonSerialized] private float _popFrom = 1f;

    private void Pop()
    {
        _popFrom = transform.localScale.X;
        if (popScale == null) popScale = NewPop();
        else popScale.Replay(PopGrow + PopShrink, PopGrow + PopShrink);
    }

    private Tweener<float> NewPop() =>
        Tweens.To(static () => 0f, PopAt, PopGrow + PopShrink, PopGrow + PopShrink).SetEase(Ease.Linear).SetTarget(transform).OnComplete(PopDone);

    private void PopAt(float seconds)
    {
        float s = seconds < PopGrow
            ? _popFrom + (PopPeak - _popFrom) * EaseCurves.Evaluate(EaseCurves.Default, seconds / PopGrow)
            : PopPeak * (1f - EaseCurves.Evaluate(EaseCurves.Default, (seconds - PopGrow) / PopShrink));
        transform.localScale = new Vector3(s, s, s);
    }

    private void PopDone()
    {
        var level = GameMainController.Instance;
        if (level != null) level.ReturnTrayCopy(this);
        else Destroy(gameObject);
    }

    /// <summary>Puts this board tile's copy straight into tray slot <paramref name="slot"/> (0-based), as a resumed
    /// board does; the board tile itself is already off the board.</summary>
    public void PlaceInTray(int slot)
    {
        var level = GameMainController.Instance;
        if (level?.BottonRow == null) return;
        var copy = level.TakeTrayCopy(this, level.BottonRow.transform, byProp: true);
        copy.StopMoves();
        var rect = copy.gameObject.rectTransform!;
        rect.sizeDelta = new Vector2(TrayTileSize, TrayTileSize);
        rect.anchoredPosition = new Vector2(level.SlotX(slot), TrayY);
        copy.rowIndex = slot + 1;
    }
}
