using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Tutorial;

/// <summary>The veil with its highlight, which zooms from five times its size down onto the target.</summary>
public class Focus : Behaviour
{
    public static readonly Color VeilColour = new(0f, 0f, 0f, 0.5f);

    public RectTransform? tutorShowArea;
    public GameObject[] circles = Array.Empty<GameObject>();
    public bool focusLocal;
    public float scaleParam = 1f;
    public Action? completeAction;

    public void Show(Vector3 position, Vector2 size, Sprite? sprite, Action? completion)
    {
        focusLocal = true;
        scaleParam = 5f;
        if (tutorShowArea != null && tutorShowArea.childCount > 0)
        {
            var veil = tutorShowArea.GetChild(0).GetComponent<Image>();
            if (veil != null) veil.color = VeilColour;
        }
        gameObject.SetActive(true);
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.alpha = SceneCovered() ? 0f : 1f;
        foreach (var ring in circles) ring.SetActive(tutorShowArea != null);
        if (tutorShowArea == null)
        {
            completion?.Invoke();
            return;
        }
        tutorShowArea.localScale = new Vector3(5f, 5f, 1f);
        completeAction = completion;
        tutorShowArea.sizeDelta = size;
        tutorShowArea.position = new Vector3(position.X, position.Y, 0f);
        var picture = tutorShowArea.GetComponent<Image>();
        if (picture != null)
        {
            // The picture gives the highlight its shape and is never drawn itself: the target shows through the hole.
            picture.sprite = sprite;
            picture.color = Color.clear;
            picture.enabled = sprite != null;
        }
    }

    private CanvasGroup? _group;

    /// <summary>A scene change's cover is up: it lies below the tutorial's canvas.</summary>
    public static bool SceneCovered() =>
        UIPanelMgr.Instance.getPanel("LoadingPanel") is { } cover && cover.gameObject.activeInHierarchy;

    protected override void Update()
    {
        // Drawn over the cover, the veil would show its hole in the middle of the change; it stays unseen, and the
        // zoom waits, until the new scene is in view.
        bool covered = SceneCovered();
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.alpha = covered ? 0f : 1f;
        if (covered || !focusLocal || tutorShowArea == null) return;
        scaleParam += (1f - scaleParam) * Math.Min(1f, Time.deltaTime * 10f);
        if (scaleParam <= 1.02f)
        {
            focusLocal = false;
            scaleParam = 1f;
            tutorShowArea.localScale = Vector3.One;
            completeAction?.Invoke();
            return;
        }
        tutorShowArea.localScale = new Vector3(scaleParam, scaleParam, 1f);
    }
}
