using Glimmerday.Characters;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Figures;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>Covers a state change: plays its whole appearing figure, and vanishes after the new state begins.</summary>
public class LoadingPanel : UIPanel
{
    public GameObject? loadingAnimObj;
    public SpineObject? loadingAnim;
    public bool showAnimComplete;
    public bool canDoDismiss;

    private bool _dismissing;

    public override void Init()
    {
        base.Init();
    }

    public override void ShowComplete()
    {
        if (loadingAnim != null)
        {
            // Shown again while vanishing: another change wants the cover, so it appears again instead of going.
            // The new animation's callback replaces the one that would have destroyed the panel.
            if (_dismissing)
            {
                _dismissing = false;
                showAnimComplete = false;
                loadingAnim.DoAnim("chuxian", false, 0f, _ => showAnimComplete = true);
            }
            return;
        }
        if (loadingAnimObj == null)
        {
            showAnimComplete = true;
            return;
        }
        new SpineObject(loadingAnimObj, SpineAnimType.UI, "zhuanchang", "zhuanchangdonghua_SkeletonData", SpineLoadType.localFolder, obj =>
        {
            loadingAnim = obj;
            obj.DoAnim("chuxian", false, 0f, _ => showAnimComplete = true);
        });
        if (loadingAnim == null || !loadingAnim.IsReady)
        {
            // Without its figure the panel would wait forever and hide the game; it goes as soon as it may.
            Debug.LogError("LoadingPanel: the zhuanchang figure is missing, the cover skips its animation");
            loadingAnim = null;
            showAnimComplete = true;
        }
    }

    public void PlayDismiss()
    {
        canDoDismiss = true;
    }

    protected override void Update()
    {
        if (!showAnimComplete || !canDoDismiss || _dismissing) return;
        canDoDismiss = false;
        _dismissing = true;
        if (loadingAnim == null)
        {
            DestroyPanel();
            return;
        }
        loadingAnim.DoAnim("xiaoshi", false, 0f, _ => DestroyPanel());
    }
}
