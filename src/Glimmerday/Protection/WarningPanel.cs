/*
 * Slides a notice window into view and away again. Start moves it up from 2560 units below its
 * resting place; Close plays the same move in reverse and, when the slide ends, Gone hides and
 * destroys the object.
 */
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.UI;

namespace Glimmerday.Protection;

/// <summary>The age-rating notice opened from the start-up screen's label: slides up, and away again on close.</summary>
public class WarningPanel : Behaviour
{
    static readonly Vector3 Below = new(0f, -2560f, 0f);
    const float SlideSeconds = 0.35f;

    public GameObject? movePanel;

    protected override void Awake() => ButtonBinding.WireAll(this);

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        if (movePanel != null) AnimationFunction.WindowMove(movePanel, new UIAnimationData(Below, Vector3.Zero, SlideSeconds), null);
    }

    public void Close()
    {
        if (movePanel == null)
        {
            // With no window to slide, no animation would call Gone, so it is called directly.
            Gone();
            return;
        }
        AnimationFunction.WindowMove(movePanel, new UIAnimationData(Vector3.Zero, Below, SlideSeconds), Gone);
    }

    private void Gone()
    {
        // Runs as an animation callback, by when this object may already be destroyed.
        if (!this) return;
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
