using OrbitKit;
using Plinth;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Sdk;

/// <summary>
/// Starts the analytics and the advertisement SDK once per run, and records first open, last login and the
/// distribution channel as user properties.
/// </summary>
public class OMCommonData : Behaviour
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static bool _startedThisRun;

    public DateTime dateTime;
    public string channelName = "";
    public TGAUserObject? userObj;

    static OMCommonData()
    {
        Application.detaching += () => _startedThisRun = false;
    }

    protected override void Start()
    {
        // The first scene can be loaded again; the start-up sequence belongs to the run, not to the scene.
        if (_startedThisRun) return;
        _startedThisRun = true;
        DontDestroyOnLoad(gameObject);
        // Nothing on the splash is counted or advertised: the SDKs start once its first picture is on the screen.
        EngineContext.Current.AfterFirstPicture(StartSdks);
    }

    private void StartSdks()
    {
        channelName = CommonUtils.GetChannelName("CHANNEL_NAME");
        AndroidNativeCode.PermissionGranted();
        string appId = GameSettings.Get(GameSettings.ThinkingDataAppId);
        PlinthAnalytics.InitPlinthAnalytics(GameSettings.Get(GameSettings.PageAnalyticsAppName), appId, GameSettings.Get(GameSettings.PageAnalyticsUrl));
        Analytics.InitShuShuSDK(appId);
        Analytics.InitReYunSDK(GameSettings.Get(GameSettings.ReyunAppKey), channelName);
        var ads = AdsManager.instance;
        if (ads != null && ads) ads.Init();
        else Debug.LogError("OMCommonData: no ads wrapper in the scene; advertisements stay off");
        Init();
    }

    public void Init()
    {
        dateTime = Clock.Now;
        string now = dateTime.ToString(TimeFormat, PlayerSaving.TimeCulture);
        if (SaveKeys.HasTrackFirstOpen.Get() == 0)
        {
            Send(new TGAUserObject(TGAUserObject.UserLogType.Update).addString("first_open_time", now));
            SaveKeys.NewUserReqTime.Set(PlayerSaving.FormatTime(dateTime));
            SaveKeys.HasTrackFirstOpen.Set(1);
            PlayerPrefs.Save();
        }
        Send(new TGAUserObject(TGAUserObject.UserLogType.Update).addString("last_login", now));
        Send(new TGAUserObject(TGAUserObject.UserLogType.Update).addString("channelname", channelName));
        if (SaveKeys.AddUpLevel.Exists) SaveKeys.AddUpLevel.Delete();
    }

    private void Send(TGAUserObject obj)
    {
        userObj = obj;
        obj.SentEvent();
    }
}
