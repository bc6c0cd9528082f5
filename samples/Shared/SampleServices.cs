using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.UI;


namespace Glimmerday.Samples;

/// <summary>What the game's first scene would have made before these samples' panels can open.</summary>
internal static class SampleServices
{
    /// <summary>
    /// The panel manager on the sample's canvas, and the downloader, the language manager and the sound player the
    /// panels and figures call on.
    /// </summary>
    public static void Add(GameObject canvasObj)
    {
        canvasObj.AddComponent<UIMgr>();
        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();
        new GameObject("LanaguageManager").AddComponent<LanaguageManager>();
        new GameObject("AudioMgr").AddComponent<AudioMgr>();
    }
}
