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

            var mp = new GameObject("MoveParent", typeof(RectTransform));
            var mpRect = mp.rectTransform!;
            mp.transform.SetParent(transform, false);
            mpRect.anchorMin = new Vector2(0.5f, 0.5f);
            mpRect.anchorMax = new Vector2(0.5f, 0.5f);
            mpRect.pivot = new Vector2(0.5f, 0.5f);
            mpRect.sizeDelta = canvasSize;
            mpRect.anchoredPosition = Vector2.Zero;
            mp.transform.localScale = Vector3.One;
            moveParent = mp;

            foreach (var child in children)
            {
                if (child.gameObject.name.Contains("parent", StringComparison.Ordinal))
                {
                    for (int j = 0; j < child.childCount; j++)
                    {
                        var grandChild = child.GetChild(j);
                        Remap(grandChild, canvasSize.Y);
                        Debug.Log("remap " + child.gameObject.name + "/" + grandChild.gameObject.name);
                    }
                }
                child.SetParent(mp.transform, false);
                Remap(child, canvasSize.Y);
            }
        }

        if (rect != null)
        {
            rect.anchorMin = new Vector2(0.5f, 0.5f);
            rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = Vector2.Zero;
            rect.sizeDelta = canvasSize;
        }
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
