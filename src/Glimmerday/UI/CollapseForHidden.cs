using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Prefabs;

namespace Glimmerday.UI;

/// <summary>
/// A window whose last row may be left out: when that row is hidden as the panel starts, the window loses the
/// row's height, half from the top and half from the foot, and its content closes up, so no empty band is left.
/// </summary>
public class CollapseForHidden : Behaviour
{
    public GameObject? row;
    public float rowHeight;

    private bool _collapsed;

    protected override void Start()
    {
        if (_collapsed || row == null || row.activeSelf || gameObject.rectTransform is not RectTransform window) return;
        _collapsed = true;
        window.sizeDelta = new Vector2(window.sizeDelta.X, window.sizeDelta.Y - rowHeight);
        // Everything keeps its distance from the top edge, which has come down by half the row.
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.rectTransform is RectTransform child)
                child.anchoredPosition -= new Vector2(0f, rowHeight / 2f);
    }
}
