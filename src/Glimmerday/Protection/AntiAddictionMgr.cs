using System.Collections;
using System.Globalization;
using System.Text.Json;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Sdk;

namespace Glimmerday.Protection;

/// <summary>
/// The minor-protection rules: whether they apply (the configuration entry and the install attribution), the play
/// hour on the web clock (20:00 to 21:00 on Fridays and rest days, from the holiday service), and the hand-over to
/// the certification panel, which shows the form, the stop for a minor, or nothing.
/// </summary>
public class AntiAddictionMgr : Behaviour
{
    public const string CertifictionTemplate = "Prefebs/FCM/CertifictionPanel";
    public const string WarningTemplate = "Prefebs/FCM/WarningPanel";
    public const string HolidayPath = "/api/holiday/info";
    public const float HolidayTimeoutSeconds = 4f;
    const float PlayStartSeconds = 20 * 3600, PlayEndSeconds = 21 * 3600;

    public static AntiAddictionMgr? instance;

    public FCMObject? fcmObj;
    public GameObject? cetifictionPrefeb;
    public GameObject? warningPrefeb;
    public GameObject? certifiction;
    public GameObject? warning;

    private int _systemSwitch;
    private int _holidaySwitch = 1;

    public bool getTimeSpan;
    public bool selfCheckFCM;
    public float waitFCMSec = 5f;
    public bool holiday;
    public float beginCheck;
    public float endCheck;
    public bool openTimerLoop;
    public float timer = 60f;

    /// <summary>1: the rules are in force; anything else: off. Every change is reported.</summary>
    public int systemSwitch
    {
        get => _systemSwitch;
        set
        {
            _systemSwitch = value;
            new TGAUserObject(TGAUserObject.UserLogType.Update).addInt("fcm_mode_state", value).SentEvent();
            Debug.Log("_systemSwitch: " + value);
        }
    }

    /// <summary>0: minors have no play hour at all.</summary>
    public int holidaySwitch
    {
        get => _holidaySwitch;
        set
        {
            _holidaySwitch = value;
            Debug.Log("_sholidaySwitch: " + value);
        }
    }

    /// <summary>Checks started and not yet ended (tests wait on it).</summary>
    public int ChecksRunning { get; private set; }

    /// <summary>The configuration entry the start-up read, kept for a manager created after it.</summary>
    public static FCMObject? StartUpEntry;

    static AntiAddictionMgr()
    {
        Application.detaching += () => instance = null;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) return;
        fcmObj ??= StartUpEntry;
        cetifictionPrefeb ??= Resources.Load<GameObject>(CertifictionTemplate);
        warningPrefeb ??= Resources.Load<GameObject>(WarningTemplate);
        ADSStateManager.CheckFCM = OnAttribution;
        if (SaveKeys.FcmNetwork.Get() == "")
        {
            selfCheckFCM = true;
            waitFCMSec = 5f;
        }
    }

    protected override void Start()
    {
        if (instance != this) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this && ADSStateManager.CheckFCM == OnAttribution) ADSStateManager.CheckFCM = null;
        SingleInstance.Release(ref instance, this);
    }

    static void OnAttribution(string netWork) => instance?.CheckFCM(netWork);

    protected override void Update()
    {
        if (instance != this) return;
        if (selfCheckFCM)
        {
            waitFCMSec -= Time.deltaTime;
            if (waitFCMSec <= 0f)
            {
                SaveKeys.FcmNetwork.Set("organic");
                CheckFCM("organic");
                selfCheckFCM = false;
            }
        }
        if (holiday && endCheck >= 0f)
        {
            endCheck -= Time.deltaTime;
            if (endCheck < 0f)
            {
                // 21:00 has come while a minor was playing.
                holiday = false;
                ShowCertification();
            }
        }
    }

    /// <summary>Sets the switches from the install attribution and runs a check.</summary>
    public void CheckFCM(string? netWork)
    {
        bool organic = !string.IsNullOrEmpty(netWork) && netWork.ToLowerInvariant().StartsWith("organic", StringComparison.Ordinal);
        if (fcmObj != null)
        {
            systemSwitch = organic ? fcmObj.organic : fcmObj.nonOrganic;
            holidaySwitch = fcmObj.holidaySwitch;
        }
        selfCheckFCM = false;
        StartCheck();
    }

    /// <summary>A check without the attribution step.</summary>
    public void CheckCertifiction() => StartCheck();

    public void CreateFCMObject(FCMObject obj) => fcmObj = obj;

    private void StartCheck() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        ChecksRunning++;
        try
        {
            using (var request = WebRequest.Get(GameSettings.Get(GameSettings.WebTimeUrl)))
            {
                // Only the Date header counts: the body is never read, and a server that keeps silent is given the
                // start-up documents' time, then counts as no web time at all (outside the play hour).
                request.headersOnly = true;
                request.timeout = AsyncTaskLoader.TextTimeout;
                yield return request.SendWebRequest();
                if (request.result != WebRequestResult.Success)
                {
                    Debug.Log("web time unavailable (" + request.error + "): outside the play hour");
                    holiday = false;
                    ShowCertification();
                    yield break;
                }
                var date = request.GetResponseHeader("DATE");
                if (string.IsNullOrEmpty(date))
                {
                    Debug.LogError("web time answer has no Date header; the check ends");
                    yield break;
                }
                SetPlayHour(ParseWebTime(date));
            }

            using (var request = WebRequest.Get(GameSettings.Get(GameSettings.HolidayServiceUrl).TrimEnd('/') + HolidayPath))
            {
                request.timeout = (int)HolidayTimeoutSeconds;
                request.maxBytes = DownloadLimits.DocumentBytes;
                yield return request.SendWebRequest();
                var day = request.result == WebRequestResult.Success ? ReadHoliday(request.text) : null;
                if (day == null)
                {
                    // A silent or garbled calendar counts as outside the play hour: the safe side for a minor.
                    Debug.Log("holiday service unavailable (" + (request.error ?? "unreadable answer") + "): outside the play hour");
                    holiday = false;
                }
                else
                {
                    // A play day's hour, and nothing else: a stale "true" from an earlier check must not carry a minor
                    // past the hour after the clock has moved on.
                    holiday = getTimeSpan && (day.Value.type != 0 || day.Value.week == 5);
                }
            }
            ShowCertification();
        }
        finally
        {
            ChecksRunning--;
        }
    }

    /// <summary>From the web time: seconds to 20:00 and 21:00 of its day, and whether it lies inside that hour.</summary>
    internal void SetPlayHour(DateTime local)
    {
        double t = local.TimeOfDay.TotalSeconds;
        beginCheck = (float)(PlayStartSeconds - t);
        endCheck = (float)(PlayEndSeconds - t);
        getTimeSpan = endCheck > 0f && beginCheck <= 0f;
    }

    /// <summary>The Date header as a date-time in China's time (UTC+8), the zone the play hour is meant in, whatever
    /// zone the computer is set to; the earliest date-time (00:00) when it cannot be read.</summary>
    public static DateTime ParseWebTime(string text)
    {
        try
        {
            const DateTimeStyles universal = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
            DateTimeOffset moment;
            if (text.Contains("+0", StringComparison.Ordinal))
                moment = DateTimeOffset.ParseExact(text.Replace("GMT", "", StringComparison.Ordinal).Trim(), "ddd, dd MMM yyyy HH':'mm':'ss zzz",
                    CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            else if (text.Contains("GMT", StringComparison.OrdinalIgnoreCase))
                moment = DateTimeOffset.ParseExact(text.Trim(), "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'", CultureInfo.InvariantCulture, universal);
            else
                moment = DateTimeOffset.Parse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal);
            return ChinaTime.Of(moment);
        }
        catch (FormatException e)
        {
            Debug.Log("web time \"" + text + "\" could not be read: " + e.Message);
            Debug.Log("时间转换错误...");
            return DateTime.MinValue;
        }
    }

    /// <summary>The day's "type" and "week" from the holiday service's answer, or null when it is not that object.</summary>
    public static (int type, int week)? ReadHoliday(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("type", out var day) || day.ValueKind != JsonValueKind.Object
                || !day.TryGetProperty("type", out var type) || !type.TryGetInt32(out int t)
                || !day.TryGetProperty("week", out var week) || !week.TryGetInt32(out int w))
                return null;
            return (t, w);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Hands the verdict to the certification panel, when the rules are in force.</summary>
    public void ShowCertification()
    {
        Debug.Log("showCertification: " + systemSwitch);
        if (systemSwitch != 1) return;
        if (holidaySwitch == 0) holiday = false;
        if (certifiction == null)
        {
            if (cetifictionPrefeb == null)
            {
                Debug.LogError("AntiAddictionMgr: no certification panel template");
                return;
            }
            certifiction = Instantiate(cetifictionPrefeb);
            // At once, not when it starts: a check often ends in the very frame the start-up loads the next scene,
            // and a panel still bound to the old scene would vanish with it, leaving the player unchecked.
            DontDestroyOnLoad(certifiction);
        }
        var panel = certifiction.GetComponent<CertifictionPanel>();
        if (panel == null) return;
        panel.Init(holiday);
        panel.ShowPanel();
    }

    /// <summary>Opens the age-rating notice.</summary>
    public void ShowWarning()
    {
        if (warningPrefeb == null)
        {
            Debug.LogError("AntiAddictionMgr: no age-rating notice template");
            return;
        }
        warning = Instantiate(warningPrefeb);
        DontDestroyOnLoad(warning);
    }
}
