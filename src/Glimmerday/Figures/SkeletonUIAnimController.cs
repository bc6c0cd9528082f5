using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Figures;

/// <summary>A figure drawn inside a UI canvas. It reports every completion, loops included, and keeps the callback.</summary>
public class SkeletonUIAnimController : SpineObjectController
{
    public SkeletonGraphic? mySkg;

    protected override ISkeletonComponent? Renderer => mySkg;

    protected override ISkeletonComponent AttachRenderer() => mySkg = GetComponent<SkeletonGraphic>() ?? gameObject.AddComponent<SkeletonGraphic>();

    protected override void OnDownloadProgress(DownloadAssetBundleObj record)
    {
        Debug.Log("SpineObject " + record.assetName + " progress " + record.getProgress());
    }

    public override void AnimComplete(TrackEntry entry)
    {
        data.animName = entry.Animation.Name;
        animComplete?.Invoke(data);
    }
}
