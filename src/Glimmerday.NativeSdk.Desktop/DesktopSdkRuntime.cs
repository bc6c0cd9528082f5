using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// What the SDK classes share for one run of the engine: the analytics recorder of the data folder and the
/// ads singleton (attribution arrives through the ads object). Everything ends with the engine.
/// </summary>
public static class DesktopSdkRuntime
{
    private static AnalyticsRecorder? _recorder;
    private static bool _hooked;

    public static DesktopAdsManager? Ads { get; internal set; }

    /// <summary>The run's recorder, opened on first use; null with no engine running.</summary>
    public static AnalyticsRecorder? Recorder
    {
        get
        {
            if (_recorder != null) return _recorder;
            if (!Application.isAttached) return null;
            Hook();
            var url = DesktopSdkSettings.Text(DesktopSdkSettings.AnalyticsCollectionUrl).Trim();
            if (url.Length > 0 && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https")))
            {
                Debug.LogError($"analytics: {DesktopSdkSettings.AnalyticsCollectionUrl} \"{url}\" is not an http address; events stay on disk");
                url = "";
            }
            int batch = (int)DesktopSdkSettings.Number(DesktopSdkSettings.AnalyticsBatchSize, 1, 10_000);
            _recorder = new AnalyticsRecorder(Application.persistentDataPath, url, batch);
            Debug.Log(url.Length > 0 ? $"analytics: recording to {AnalyticsRecorder.Folder}/{AnalyticsRecorder.EventsFile}, sending to {url}"
                                     : $"analytics: recording to {AnalyticsRecorder.Folder}/{AnalyticsRecorder.EventsFile}; no collection URL set");
            return _recorder;
        }
    }

    private static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        Application.detaching += End;
    }

    /// <summary>Closes the recorder (its last lines written) and forgets the run's state.</summary>
    public static void End()
    {
        _recorder?.Dispose();
        _recorder = null;
        Ads = null;
        SdkCover.Reset();
    }
}
