using System.Collections;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;

namespace Glimmerday.Match;

/// <summary>A tile on the board: tests every frame whether a higher tile covers it, and runs the picks into the tray.</summary>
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
    [NonSerialized] internal Tween? slotMove;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        GetComponent<Button>()?.onClick.AddListener(OnItemClick);
    }

    protected override void Start() { }

    protected override void Update() => RefreshCover();

    /// <summary>The per-frame cover test: whether the tile can be taken, and its picture lit or dimmed to match.</summary>
    public void RefreshCover()
    {
        var level = GameMainController.Instance;
        if (level == null || img == null) return;
        canClick = level.CheckTop(layer, row, boardX);
        var colour = canClick ? Lit : Dimmed;
        // Setting a colour marks the picture for a redraw; only a change needs that.
        if (img.color != colour) img.color = colour;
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
        StartCoroutine(ClickEvent());
    }

    public IEnumerator ClickEvent() => Pick(false);

    public IEnumerator PropClickEvent() => Pick(true);

    private IEnumerator Pick(bool byProp)
    {
        var level = GameMainController.Instance;
        if (level == null || level.BottonRow == null) yield break;
        if (type == objType.nulls || (!byProp && (level.bottomNum > 6 || !canClick)))
        {
            yield return null;
            yield break;
        }

        if (!byProp) AudioMgr.Instance?.PlaySoundByName("ColorBlock_Click");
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
        var copy = MakeTrayCopy(tray, byProp);

        if (img != null) img.enabled = false;
        level.boardVersion++;
        if (!byProp) level.clickTime = 0.05f;

        var same = level.pickScratch;
        same.Clear();
        for (int i = 0; i < tray.childCount; i++)
        {
            var t = tray.GetChild(i).GetComponent<cellObj>();
            if (t != null && t.type == type) same.Add(t);
        }
        int n = same.Count;

        if (n <= 1)
        {
            level.BottomGroup.Add(this);
            copy.rowIndex = level.bottomNum;
            MoveToSlot(copy, level, c, 0.2f);
        }
        else
        {
            var before = same[n - 2];
            copy.rowIndex = before.rowIndex + 1;
            copy.transform.SetSiblingIndex(before.rowIndex);
            level.BottomGroup.Insert(Math.Clamp(copy.rowIndex - 1, 0, level.BottomGroup.Count), this);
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
            var triple = new cellObj[3];
            for (int i = 0; i < 3; i++) triple[i] = same[n - 3 + i];
            var kind = type;
            level.BottomGroup = level.BottomGroup.FindAll(t => t.type != kind);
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
            foreach (var t in triple) t.transform.SetParent(trayPanel, true);

            yield return new WaitForSeconds(0.2f);
            if (!byProp) AudioMgr.Instance?.PlaySoundByName("ColorBlock_Eliminate");
            foreach (var t in triple) Pop(t);

            yield return new WaitForSeconds(byProp ? 0.25f : 0.3f);
            if (level == null || level.BottonRow == null) yield break;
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
            yield break;
        }

        if (byProp || level.bottomNum < 7) yield break;
        yield return new WaitForSeconds(0.2f);
        if (level != null && level.bottomNum > 6 && !level.enterFailed)
        {
            level.enterFailed = true;
            level.GameFailed();
        }
    }

    private static void MoveToSlot(cellObj tile, GameMainController level, int slot, float seconds)
    {
        if (tile.slotMove != null && tile.slotMove.IsActive()) tile.slotMove.Kill();
        tile.slotTarget = slot;
        tile.slotMove = tile.gameObject.rectTransform!.DOAnchorPos(new Vector2(level.SlotX(slot), TrayY), seconds);
    }

    /// <summary>The tray's copy of this tile: inert, at full size, starting where the board tile is on screen.</summary>
    private cellObj MakeTrayCopy(Transform tray, bool byProp)
    {
        var copy = Instantiate(this);
        copy.name = name;
        copy.slotTarget = -1;
        copy.slotMove = null;
        copy.enabled = false;
        var button = copy.GetComponent<Button>();
        if (button != null) button.enabled = false;
        var rect = copy.gameObject.rectTransform!;
        if (copy.img != null)
        {
            copy.img.enabled = true;
            if (byProp) copy.img.color = Lit;
        }
        // The copy starts the size the tile shows on the board and settles to the tray's size on its way down.
        float onBoard = TileCover.TileUnit * transform.lossyScale.X;
        rect.sizeDelta = new Vector2(onBoard, onBoard);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        copy.transform.position = transform.position;
        copy.transform.SetParent(tray, true);
        copy.transform.localScale = Vector3.One;
        copy.transform.position = transform.position;
        rect.DOSizeDelta(new Vector2(TrayTileSize, TrayTileSize), 0.2f);
        return copy;
    }

    /// <summary>Puts this board tile's copy straight into tray slot <paramref name="slot"/> (0-based), as a resumed
    /// board does; the board tile itself is already off the board.</summary>
    public void PlaceInTray(int slot)
    {
        var level = GameMainController.Instance;
        if (level?.BottonRow == null) return;
        var copy = Instantiate(this);
        copy.name = name;
        copy.enabled = false;
        var button = copy.GetComponent<Button>();
        if (button != null) button.enabled = false;
        if (copy.img != null)
        {
            copy.img.enabled = true;
            copy.img.color = Lit;
        }
        var rect = copy.gameObject.rectTransform!;
        copy.transform.SetParent(level.BottonRow.transform, false);
        copy.transform.localScale = Vector3.One;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(TrayTileSize, TrayTileSize);
        rect.anchoredPosition = new Vector2(level.SlotX(slot), TrayY);
        copy.rowIndex = slot + 1;
    }

    private static void Pop(cellObj tile)
    {
        var t = tile.transform;
        var seq = Tweens.Sequence();
        seq.Append(t.DOScale(1.05f, 0.05f));
        seq.Append(t.DOScale(0f, 0.15f));
        seq.OnComplete(() => Destroy(tile.gameObject));
        seq.SetTarget(t);
    }
}
