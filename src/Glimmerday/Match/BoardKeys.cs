using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Match;

/// <summary>
/// Keyboard play: the arrow keys move a focus ring over the free tiles (to the nearest free tile in that direction),
/// Enter or Space takes the tile under the ring as a tap would, and Z uses the match prop as its button does. The
/// ring shows from the first arrow key and only ever rests on a tile that can be taken; when its tile is taken or
/// covered it moves to the nearest free one.
/// </summary>
public class BoardKeys : Behaviour
{
    /// <summary>The ring picture, on the board above every layer.</summary>
    public Image? ring;

    [NonSerialized] private cellObj? _focus;
    [NonSerialized] private bool _shown;
    [NonSerialized] private List<cellObj>? _tiles;

    public cellObj? Focus => _shown ? _focus : null;

    protected override void Update()
    {
        var level = GameMainController.Instance;
        if (level == null || !level.isInit) return;
        _tiles ??= level.BoardTiles().ToList();
        var input = EngineContext.CurrentOrNull?.Input;
        if (input == null) return;

        Vector2? direction = input.GetKeyDown(Key.Left) ? new Vector2(-1f, 0f)
            : input.GetKeyDown(Key.Right) ? new Vector2(1f, 0f)
            : input.GetKeyDown(Key.Up) ? new Vector2(0f, 1f)
            : input.GetKeyDown(Key.Down) ? new Vector2(0f, -1f)
            : null;
        bool blocked = Blocked(level);
        // The SDK's cover is asked only when a key would act: it is a call into the native side.
        if (!blocked && (direction != null || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Z)))
            blocked = Sdk.AndroidNativeCode.SdkCovering();
        if (direction is { } d && !blocked)
        {
            if (!_shown || !Free(_focus)) { _shown = true; _focus = Nearest(Centre(level)); }
            else _focus = Step(_focus!, d) ?? _focus;
        }
        else if (_shown && !Free(_focus))
        {
            // Its tile was taken or covered: the nearest free tile to where the ring was.
            _focus = _focus != null ? Nearest(_focus.transform.position) : null;
        }

        if (!blocked && _shown && Free(_focus) && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
            _focus!.OnItemClick();
        if (!blocked && input.GetKeyDown(Key.Z) && level.matchPropBtn != null && level.matchPropBtn.gameObject.activeInHierarchy)
            level.matchPropBtn.OnClickButton();

        if (ring == null) return;
        bool show = _shown && Free(_focus) && !blocked;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (show) ring.transform.position = _focus!.transform.position;
    }

    // Keys go to whatever stands over the board: results, revive, pause and settings panels, the tutorial veil,
    // any pop-up (the buy-props and reward panels among them) and, checked by the caller, an ad or payment sheet.
    private static bool Blocked(GameMainController level) =>
        level.enterSuccess || level.enterFailed || level.Paused
        || (level.gameSettingPanel != null && level.gameSettingPanel.gameObject.activeSelf)
        || (Tutorial.TutorMgr.instance != null && Tutorial.TutorMgr.instance.TutorShowing)
        || (UI.UIMgr.Instance != null && UI.UIMgr.Instance.PopUpPanelQueue.Count > 0)
        || UI.UIPanelMgr.Instance.AnyPopUpOpen();

    private static bool Free(cellObj? t) => t != null && t.type != objType.nulls && t.img != null && t.img.enabled && t.canClick;

    private static Vector3 Centre(GameMainController level) =>
        level.midPoint != null ? level.midPoint.transform.position : Vector3.Zero;

    private cellObj? Nearest(Vector3 at)
    {
        cellObj? best = null;
        float bestD = float.MaxValue;
        foreach (var t in _tiles!)
        {
            if (!Free(t)) continue;
            float d = Vector3.DistanceSquared(t.transform.position, at);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    /// <summary>The free tile nearest to <paramref name="from"/> within 60° either side of <paramref name="d"/>,
    /// straight lines counting more than sideways steps.</summary>
    private cellObj? Step(cellObj from, Vector2 d)
    {
        var p = from.transform.position;
        cellObj? best = null;
        float bestCost = float.MaxValue;
        foreach (var t in _tiles!)
        {
            if (t == from || !Free(t)) continue;
            var q = t.transform.position;
            var v = new Vector2(q.X - p.X, q.Y - p.Y);
            float along = Vector2.Dot(v, d);
            if (along <= 1e-3f) continue;
            float side = MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (side > along * 1.8f) continue;
            float cost = along + 2f * side;
            if (cost < bestCost) { bestCost = cost; best = t; }
        }
        return best;
    }
}
