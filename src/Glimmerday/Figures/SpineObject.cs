using Glimmerday.Characters;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Figures;

/// <summary>One skeletal figure: picks its controller, loads its skeleton, plays animations, swaps slot pictures.</summary>
public class SpineObject
{
    public SpineAnimType animType;
    public SpineLoadType animLoadType;
    public SkeletonUIAnimController? UIObjAnimator;
    public SkeletonSpriteAnimController? SpriteObjAnimator;
    public SpineAnimData animaData = new();
    public string folderName;
    public string fileName;
    public Action<SpineObject>? loadCompleteAction;
    /// <summary>Called when the skeleton's bundle could not be had, so a waiting caller can move on.</summary>
    public Action<SpineObject>? loadFailedAction;

    /// <summary>The skeleton is loaded and animations can play.</summary>
    public bool IsReady { get; internal set; }

    public SpineObject(GameObject obj, SpineAnimType type, string folderName, string fileName, SpineLoadType loadType, Action<SpineObject>? ready)
    {
        animType = type;
        animLoadType = loadType;
        this.folderName = folderName;
        this.fileName = fileName;
        loadCompleteAction = ready;
        switch (type)
        {
            case SpineAnimType.UI:
                UIObjAnimator = obj.AddComponent<SkeletonUIAnimController>();
                UIObjAnimator.InitAnim(this);
                break;
            case SpineAnimType.Sprite:
                SpriteObjAnimator = obj.AddComponent<SkeletonSpriteAnimController>();
                SpriteObjAnimator.InitAnim(this);
                break;
            default:
                Debug.LogError("SpineObject: unknown figure type " + (int)type);
                break;
        }
    }

    /// <summary>The renderer the figure draws with; null before its skeleton is loaded.</summary>
    public ISkeletonComponent? SkeletonComponent => Controller?.SkeletonComponent;

    private SpineObjectController? Controller => (SpineObjectController?)UIObjAnimator ?? SpriteObjAnimator;

    public void DoAnim(string animName, bool loop, float delay, Action<SpineAnimData>? complete)
    {
        Controller?.DoAnimation(0, animName, loop, delay, complete);
    }

    public void ChangeSkin(string slotName, Sprite sprite)
    {
        Controller?.ChangeSkin(slotName, sprite);
    }
}
