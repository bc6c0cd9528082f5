/*
 * Loads a figure's skeleton, plays its animations and swaps slot pictures on whichever renderer
 * the subclass supplies. SpineObject's constructor calls InitAnim, which loads from resources at
 * once or starts a coroutine for a bundle; both routes lead to loadComplete, which builds the
 * renderer, subscribes AnimComplete and marks the figure ready. DoAnimation and ChangeSkin need
 * that to have happened and otherwise log an error and return.
 */
using System.Collections;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Figures;

/// <summary>What the two figure controllers share: loading, playing, slot pictures. Their differences are overrides.</summary>
public abstract class SpineObjectController : Behaviour
{
    public SkeletonDataAsset? sda;
    public Action<SpineAnimData>? animComplete;
    public SpineAnimData data = new();
    public SpineObject? spineObj;
    public Skin? customSkin;

    /// <summary>The renderer in <c>mySkg</c>; null before the first load.</summary>
    protected abstract ISkeletonComponent? Renderer { get; }

    /// <summary>Puts the renderer of this figure kind on the screen object (or finds it there) into <c>mySkg</c>.</summary>
    protected abstract ISkeletonComponent AttachRenderer();

    public ISkeletonComponent? SkeletonComponent => Renderer;

    private AnimationState? RendererState => Renderer?.AnimationState;

    /// <summary>The UI figure reports download progress each frame; the scene figure stays quiet.</summary>
    protected virtual void OnDownloadProgress(DownloadAssetBundleObj record) { }

    public virtual void InitAnim(SpineObject obj)
    {
        spineObj = obj;
        // Shares the figure's own data object, whose animName AnimComplete rewrites at each
        // report, so a callback should read the name at once rather than keep the object.
        data = obj.animaData;
        if (obj.animLoadType == SpineLoadType.localFolder)
        {
            var asset = SkeletonDataAsset.LoadFromResources(obj.folderName, obj.fileName);
            // Runs the ready callback before the SpineObject constructor has returned, so the
            // callback must use the figure it is handed, not the caller's variable.
            loadComplete(asset, obj.loadCompleteAction);
        }
        else
        {
            StartCoroutine(LoadFromBundle(obj));
        }
    }

    private IEnumerator LoadFromBundle(SpineObject obj)
    {
        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("SpineObject " + obj.folderName + ": no downloader");
            yield break;
        }
        var record = downloader.DownloadAssetBundle(obj.folderName, 1, false, null);
        while (record.state == DownloadState.downloading || record.state == DownloadState.idle)
        {
            OnDownloadProgress(record);
            yield return null;
        }
        if (record.state == DownloadState.finish)
        {
            var asset = SkeletonDataAsset.LoadFromBundle(record.asset, obj.fileName);
            loadComplete(asset, obj.loadCompleteAction);
        }
        Debug.Log("SpineObject " + obj.folderName + ": " + record.state);
        // A finished download can still fail: when the skeleton cannot be built, loadComplete
        // returns early and IsReady stays false, so the failure callback runs instead of the ready
        // one.
        if (record.state != DownloadState.finish || !obj.IsReady) obj.loadFailedAction?.Invoke(obj);
    }

    public void loadComplete(SkeletonDataAsset? asset, Action<SpineObject>? ready)
    {
        var renderer = AttachRenderer();
        renderer.skeletonDataAsset = asset;
        renderer.Initialize(true);
        var state = renderer.AnimationState;
        if (state == null)
        {
            // A figure without a readable skeleton cannot play; the ready call would promise otherwise.
            Debug.LogError("SpineObject " + (spineObj?.fileName ?? "?") + ": the skeleton could not be built");
            return;
        }
        // The animation state is available only after Initialize, so the subscription waits until
        // here; IsReady goes up before the ready callback, which may then play an animation
        // straight away.
        state.Complete += AnimComplete;
        if (spineObj != null) spineObj.IsReady = true;
        if (ready != null && spineObj != null) ready(spineObj);
    }

    public void DoAnimation(int trackIndex, string name, bool loop, float delay, Action<SpineAnimData>? complete)
    {
        // Replaces the callback of the previous call, with null too, so only the latest request is
        // reported.
        animComplete = complete;
        var state = RendererState;
        if (state == null)
        {
            Debug.LogError("SpineObject: " + name + " asked for before the skeleton was ready");
            return;
        }
        if (state.SetAnimation(0, name, loop) == null)
            Debug.LogError("SpineObject " + (spineObj?.fileName ?? "?") + ": no animation " + name);
    }

    public abstract void AnimComplete(TrackEntry entry);

    /// <summary>The slot index for a picture change, from the figure's skeleton data (the same for both figure kinds); -1 when unknown.</summary>
    protected int FindSlotIndex(string slotName) => Renderer?.Skeleton?.FindSlotIndex(slotName) ?? -1;

    public void ChangeSkin(string slotName, Sprite sprite)
    {
        var skeleton = Renderer?.Skeleton;
        var skeletonData = skeleton?.Data;
        if (skeleton == null || skeletonData == null)
        {
            Debug.LogError("ChangeSkin " + slotName + ": the figure has no skeleton yet");
            return;
        }
        // Kept across calls so that pictures set earlier on other slots stay when one more is
        // changed.
        customSkin ??= new Skin("custom skin");
        var defaultSkin = skeletonData.FindSkin("default") ?? skeletonData.DefaultSkin;
        int slotIndex = FindSlotIndex(slotName);
        if (defaultSkin == null || slotIndex < 0)
        {
            Debug.LogError("ChangeSkin: no slot " + slotName);
            return;
        }
        // The attachment is looked up under the slot's own name in the default skin, so a repeated
        // swap starts from the stock picture and not the last one.
        if (defaultSkin.GetAttachment(slotIndex, slotName) is not RegionAttachment template)
        {
            Debug.LogError("ChangeSkin: slot " + slotName + " has no picture to replace");
            return;
        }
        customSkin.SetAttachment(slotIndex, slotName, template.GetRemappedClone(sprite));
        skeleton.SetSkin(customSkin);
        // Makes the slots take their pictures from the new skin; it also resets them, so the
        // current animation is applied again before the world transforms are computed.
        skeleton.SetSlotsToSetupPose();
        RendererState?.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
