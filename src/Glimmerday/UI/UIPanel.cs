using System.Collections;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.UI;

/// <summary>Base of every panel: registration by class name, layout adaptation, show and hide routines.</summary>
public class UIPanel : Behaviour
{
    public const float DesignHeight = 2560f;

    public PanelType panelType;
    public GameObject? moveParent;
    public string TypeName = "";
    public UIAnimation? animation;

    private bool _created;
    private bool _initDone;

    protected override void Awake()
    {
        EnsureCreated();
    }

    /// <summary>
    /// The creation step. The engine wakes a panel when its object first becomes active; the manager calls this
    /// straight after instantiating so the step runs exactly once, before the panel is activated.
    /// </summary>
    internal void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        animation = GetComponent<UIAnimation>();
        ButtonBinding.WireAll(this);
        registerPanel();
    }

    public virtual void registerPanel()
    {
        TypeName = GetType().Name;
        gameObject.name = TypeName;
        gameObject.SetActive(false);
        UIPanelMgr.Instance.registerPanel(this);
    }

    public virtual void Init()
    {
        if (_initDone) return;
        _initDone = true;
        var rect = gameObject.rectTransform;
        transform.localScale = Vector3.One;
        transform.localPosition = Vector3.Zero;
        var canvasSize = UIMgr.Instance != null ? UIMgr.Instance.CanvasSize : new Vector2(1440f, DesignHeight);

        if (moveParent == null)
        {
            var children = new List<Transform>();
            for (int i = 0; i < transform.childCount; i++) children.Add(transform.GetChild(i));

            // Stretched over the panel, which is stretched over its layer: the content follows the window's shape.
            var mp = new GameObject("MoveParent", typeof(RectTransform));
            var mpRect = mp.rectTransform!;
            mp.transform.SetParent(transform, false);
            Stretch(mpRect);
            mp.transform.localScale = Vector3.One;
            moveParent = mp;

            foreach (var child in children)
            {
                if (child.gameObject.name.Contains("parent", StringComparison.Ordinal) && !IsScreenFrame(child.gameObject.rectTransform))
                {
                    // A "parent" smaller than the screen: its children keep the position the mapping gives them now.
                    for (int j = 0; j < child.childCount; j++)
                    {
                        var grandChild = child.GetChild(j);
                        Remap(grandChild, canvasSize.Y);
                        Debug.Log("remap " + child.gameObject.name + "/" + grandChild.gameObject.name);
                    }
                }
                child.SetParent(mp.transform, false);
                Anchor(child, canvasSize.Y);
            }
        }

        if (rect != null)
        {
            Stretch(rect);
            rect.sizeDelta = Vector2.Zero;
        }
    }

    private static void Stretch(RectTransform r)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = Vector2.Zero;
        r.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// A child laid out over the whole design screen (stretched, or 1440 × 2560 about the centre) that shows nothing
    /// itself: a grouping. A screen-sized picture is not one; stretched to the canvas it would lose its shape.
    /// </summary>
    private static bool IsScreenFrame(RectTransform? r)
    {
        if (r == null) return false;
        if (r.anchorMin == Vector2.Zero && r.anchorMax == Vector2.One) return true;
        return r.anchorMin == r.anchorMax && r.anchorMin == new Vector2(0.5f, 0.5f) && r.anchoredPosition == Vector2.Zero
            && r.sizeDelta.X >= 1440f && r.sizeDelta.Y >= DesignHeight && r.gameObject.GetComponent<Graphic>() == null;
    }

    /// <summary>
    /// Turns a template child's design position into anchors that give the vertical mapping below on every canvas
    /// height, so a resized window refits the panel without running this again: the top fifth hangs from the top
    /// edge, the bottom fifth stands on the bottom edge, the middle band sits at its share of the height. Across, a
    /// child stays where the design put it from the centre (the 1440-unit column every window has). A screen-sized
    /// grouping is stretched over the height and its own children are anchored the same way.
    /// </summary>
    private void Anchor(Transform child, float canvasHeight)
    {
        var r = child.gameObject.rectTransform;
        if (r == null) return;
        if (IsScreenFrame(r))
        {
            if (r.anchorMin != Vector2.Zero || r.anchorMax != Vector2.One)
            {
                var width = r.sizeDelta.X;
                r.anchorMin = new Vector2(0.5f, 0f);
                r.anchorMax = new Vector2(0.5f, 1f);
                r.sizeDelta = new Vector2(width, 0f);
                r.anchoredPosition = Vector2.Zero;
            }
            for (int i = 0; i < child.childCount; i++) Anchor(child.GetChild(i), canvasHeight);
            return;
        }
        // Children a template already anchored to an edge, or stretched, keep their own layout.
        if (r.anchorMin != r.anchorMax || r.anchorMin != new Vector2(0.5f, 0.5f)) return;
        var p = r.anchoredPosition;
        float a = p.Y + DesignHeight / 2f;
        float share = a / DesignHeight;
        if (share >= 0.2f && share <= 0.8f) SetAnchorY(r, share, 0f);
        else if (p.Y < 0f) SetAnchorY(r, 0f, a);
        else SetAnchorY(r, 1f, -(DesignHeight - a));
    }

    private static void SetAnchorY(RectTransform r, float anchorY, float y)
    {
        var x = r.anchoredPosition.X;
        r.anchorMin = new Vector2(0.5f, anchorY);
        r.anchorMax = new Vector2(0.5f, anchorY);
        r.anchoredPosition = new Vector2(x, y);
    }

    private void Remap(Transform child, float canvasHeight)
    {
        var r = child.gameObject.rectTransform;
        if (r == null) return;
        var p = r.anchoredPosition;
        r.anchoredPosition = new Vector2(p.X, getCurrentScreenYpos(p.Y, canvasHeight, DesignHeight));
    }

    public virtual void Show()
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        StartCoroutine(showAnim());
    }

    public virtual void ShowComplete() { }

    public virtual void Hide()
    {
        if (!gameObject.activeInHierarchy)
        {
            // A hidden panel has nothing to animate; its routine could not run anyway.
            HideComplete();
            return;
        }
        StartCoroutine(HideAnim());
    }

    public virtual void HidePanel()
    {
        if (UIMgr.Instance != null) UIMgr.Instance.hidePanel(this);
        else Hide();
    }

    public virtual void ClickHideBtn()
    {
        PlayBtnSound();
        HidePanel();
    }

    public virtual void DestroyPanel()
    {
        UIPanelMgr.Instance.unRegisterPanel(this);
        UIMgr.Instance?.ForgetQueued(this);
        Destroy(gameObject);
    }

    public virtual void PlayBtnSound()
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySoundByName("Button_Click");
    }

    public IEnumerator showAnim()
    {
        while (moveParent == null) yield return null;
        if (animation != null) animation.Show(ShowComplete);
        else ShowComplete();
    }

    public IEnumerator HideAnim()
    {
        while (moveParent == null) yield return null;
        if (animation != null) animation.Hide(HideComplete);
        else HideComplete();
    }

    public void HideComplete()
    {
        gameObject.SetActive(false);
    }

    public string getTypeName() => TypeName;

    /// <summary>
    /// Maps a y designed for a 2560-high screen onto a canvas of the given height: the top and bottom fifths keep
    /// their distance from their edge, the middle band stretches.
    /// </summary>
    public float getCurrentScreenYpos(float y, float height, float size = DesignHeight)
    {
        float a = y + size / 2f;
        float r = a / size;
        if (r >= 0.2f && r <= 0.8f) return r * height - height / 2f;
        if (y < 0f) return a - height / 2f;
        return height / 2f - (size - a);
    }
}
