/*
 * Picks one of four tweens by direction and animType, and runs it on the panel's moveParent.
 * UIPanel's show and hide routines call it and pass the step that must follow, such as
 * HideComplete, which deactivates the panel.
 */
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;

namespace Glimmerday.UI;

/// <summary>A panel's show and hide animation, scaling or sliding its MoveParent.</summary>
public class UIAnimation : Behaviour
{
    public UIAnimationType animType = UIAnimationType.Scale;
    public UIAnimationData showScaleAnim = new(new Vector3(0.8f, 0.8f, 1f), Vector3.One, 0.2f, Ease.OutBack);
    /// <summary>
    /// 2560 equals UIPanel.DesignHeight, so the window slides up from one design screen below its
    /// resting place.
    /// </summary>
    public UIAnimationData showMoveAnim = new(new Vector3(0f, -2560f, 0f), Vector3.Zero, 0.3f, Ease.OutCubic);
    public UIAnimationData hideScaleAnim = new(Vector3.One, new Vector3(0.8f, 0.8f, 1f), 0.12f, Ease.InQuad);
    public UIAnimationData hideMoveAnim = new(Vector3.Zero, new Vector3(0f, -2560f, 0f), 0.25f, Ease.InCubic);
    public GameObject? moveParent;

    protected override void Start()
    {
        TakeMoveParent();
    }

    private GameObject? TakeMoveParent()
    {
        // Looked up again on each run while null, because UIPanel.Init may create the MoveParent
        // after Start.
        if (moveParent == null) moveParent = GetComponent<UIPanel>()?.moveParent;
        return moveParent;
    }

    public virtual void Show(Action? completion)
    {
        Run(animType == UIAnimationType.Move ? showMoveAnim : showScaleAnim, completion);
    }

    public virtual void Hide(Action? completion)
    {
        Run(animType == UIAnimationType.Move ? hideMoveAnim : hideScaleAnim, completion);
    }

    private void Run(UIAnimationData data, Action? completion)
    {
        var target = TakeMoveParent();
        if (target == null)
        {
            // With nothing to animate the completion still has to run, or a hiding panel would
            // stay active.
            completion?.Invoke();
            return;
        }
        if (animType == UIAnimationType.Move) AnimationFunction.WindowMove(target, data, completion);
        else AnimationFunction.WindowScale(target, data, completion);
    }
}
