using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using OrbitKit;
using Glimmerday.Audio;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Net;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Sdk;
using Glimmerday.UI;

namespace Glimmerday.Protection;

/// <summary>
/// The real-name certification form and the stop screen of the minor-protection rules. It sends the name and the
/// identity number, signed, to the identity check and stores whether the player is an adult. Three failed attempts
/// a day are allowed. Neither the name nor the number is ever logged or kept once sent.
/// </summary>
public class CertifictionPanel : Behaviour
{
    public const string CheckPath = "/anti/identity/check";
    public const int MaxAttemptsPerDay = 3;
    static readonly Vector3 Below = new(0f, -2560f, 0f);
    const float SlideSeconds = 0.35f;

    public GameObject? allWinParent;
    public InputField? nameInput;
    public InputField? idInput;
    public GameObject? loading;
    public GameObject? firstTip;
    public GameObject? SecondTip;
    public GameObject? NonFinishTip;
    public GameObject? NonAdultTip;
    public GameObject? CertifictionWindow;
    public GameObject? IDNotCorrectWindow;
    /// <summary>The identity check could not be reached: try again, no attempt counted.</summary>
    public GameObject? NetworkTip;
    public bool holiday;

    private Coroutine? _inFlight;
    private WebRequest? _request;

    /// <summary>Requests sent so far by this panel (tests count them).</summary>
    public int RequestsSent { get; private set; }

    public bool Busy => _request != null;

    protected override void Awake() => ButtonBinding.WireAll(this);

    protected override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>Decides what the player sees: nothing, the form, or the form with the stop for a minor.</summary>
    public void Init(bool isHoliday)
    {
        if (VerifyDateIsBeforeToday()) addictionData.SetVerifyTime(0);
        holiday = isHoliday;
        int adult = addictionData.getAdult();
        if (adult != -1)
        {
            if (isHoliday || adult == 1)
            {
                gameObject.SetActive(false);
                return;
            }
            if (adult != 0) return;
        }
        // A panel switched off by an earlier check is reused: the stop must show again.
        gameObject.SetActive(true);
        CertifictionWindow?.SetActive(true);
        NonAdultTip?.SetActive(adult == 0);
        NonFinishTip?.SetActive(false);
    }

    static bool VerifyDateIsBeforeToday()
    {
        var text = addictionData.getVerifyDate();
        if (!addictionData.TryReadVerifyDate(text, out var last))
        {
            // Unreadable: the day's attempts are kept, and the date starts again from now, so the count is given
            // back tomorrow rather than never.
            Debug.LogError("verifyDate could not be read; the day's attempts are kept until tomorrow");
            addictionData.saveVerifyDate(addictionData.NowText());
            return false;
        }
        return ChinaTime.Of(last).Date < ChinaTime.Of(ChinaTime.Now).Date;
    }

    public void ShowPanel()
    {
        new TGAEventObject("fcm_smrz_show").SentEvent();
        if (allWinParent != null) AnimationFunction.WindowMove(allWinParent, new UIAnimationData(Below, Vector3.Zero, SlideSeconds), null);
    }

    public void submit()
    {
        // The check character ten is written "X"; a lower-case "x" is the same number, not a failed try.
        // Spaces typed around the number or the name are not part of them, and must not cost a try.
        var id = (idInput?.text ?? "").Trim().ToUpperInvariant();
        if (id.Length != 18)
        {
            IDNotCorrectWindow?.SetActive(true);
            Debug.Log("请输入正确的身份证号");
            return;
        }
        if (addictionData.getVerifyTime() > MaxAttemptsPerDay - 1)
        {
            SecondTip?.SetActive(true);
            return;
        }
        loading?.SetActive(true);
        SendToVerify((nameInput?.text ?? "").Trim(), id);
    }

    public void SendToVerify(string name, string id)
    {
        new TGAEventObject("fcm_smrz_submit").SentEvent();
        string package = GameSettings.Get(GameSettings.IdentityPackageName);
        string key = GameSettings.Get(GameSettings.IdentitySignKey);
        string distinctId = Analytics.getThinkDataDistinctId();
        if (idInput != null) idInput.text = "";
        StopInFlight();
        if (key.Length == 0)
        {
            Debug.LogError("no IdentitySignKey setting: the identity check cannot be signed");
            Unreachable();
            return;
        }
        var body = RequestBody(package, name, id, distinctId, CFunc.CommonMD5(key + package + name + id + distinctId));
        _request = WebRequest.Post(GameSettings.Get(GameSettings.IdentityCheckUrl).TrimEnd('/') + CheckPath, body, "application/json;charset=utf-8");
        _request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
        _request.timeout = 10;
        _request.maxBytes = DownloadLimits.DocumentBytes;
        RequestsSent++;
        _inFlight = StartCoroutine(Post(_request));
    }

    internal static byte[] RequestBody(string package, string name, string id, string distinctId, string sign)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("packageName", package);
            json.WriteString("name", name);
            json.WriteString("cardNo", id);
            json.WriteString("shushuDistinctId", distinctId);
            json.WriteString("sign", sign);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void StopInFlight()
    {
        if (_inFlight != null) StopCoroutine(_inFlight);
        _inFlight = null;
        var old = _request;
        _request = null;
        if (old != null)
        {
            old.Abort();
            old.Dispose();
        }
    }

    private IEnumerator Post(WebRequest request)
    {
        yield return request.SendWebRequest();
        if (_request != request) yield break;
        _request = null;
        _inFlight = null;
        var answer = request.result == WebRequestResult.Success ? ReadAnswer(request.text) : null;
        int status = (int)request.responseCode;
        request.Dispose();
        loading?.SetActive(false);
        if (answer == null)
        {
            Debug.Log("identity check unreachable or unreadable (status " + status + "); no attempt counted");
            Unreachable();
            yield break;
        }
        var (code, valid, adult) = answer.Value;
        if (code == "6000" && valid == 1)
        {
            addictionData.setAdult(adult);
            Debug.Log("identity check passed; adult " + adult);
            Hide();
        }
        else
        {
            int failures = addictionData.getVerifyTime();
            (failures < MaxAttemptsPerDay - 1 ? firstTip : SecondTip)?.SetActive(true);
            addictionData.SetVerifyTime(failures + 1);
            Debug.Log("identity check failed (code " + code + "); attempt " + (failures + 1) + " of the day");
        }
        addictionData.saveVerifyDate(addictionData.NowText());
    }

    private void Unreachable()
    {
        loading?.SetActive(false);
        NetworkTip?.SetActive(true);
    }

    /// <summary>"code", "records"."valid" and "records"."adult"; null for anything that is not such an answer.</summary>
    internal static (string code, int valid, int adult)? ReadAnswer(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String)
                return null;
            int valid = 0, adult = -1;
            if (root.TryGetProperty("records", out var records) && records.ValueKind == JsonValueKind.Object)
            {
                if (records.TryGetProperty("valid", out var v) && v.ValueKind == JsonValueKind.Number) v.TryGetInt32(out valid);
                if (records.TryGetProperty("adult", out var a) && a.ValueKind == JsonValueKind.Number) a.TryGetInt32(out adult);
            }
            // A pass without a readable adult flag would store "not certified" as if certified.
            if (code.GetString() == "6000" && valid == 1 && adult is not (0 or 1)) return null;
            return (code.GetString()!, valid, adult);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Closes as adult, closes or stops as minor, or refuses to close uncertified.</summary>
    public void Hide()
    {
        switch (addictionData.getAdult())
        {
            case 1:
                new TGAEventObject("fcm_smrz_finish_adult").SentEvent();
                HidePanel();
                break;
            case 0:
                new TGAEventObject("fcm_smrz_finish_child").SentEvent();
                if (!holiday) NonAdultTip?.SetActive(true);
                else HidePanel();
                break;
            default:
                new TGAEventObject("fcm_smrz_cancel").SentEvent();
                NonFinishTip?.SetActive(true);
                break;
        }
    }

    public void HidePanel()
    {
        StopInFlight();
        if (allWinParent == null)
        {
            Close();
            return;
        }
        AnimationFunction.WindowMove(allWinParent, new UIAnimationData(Vector3.Zero, Below, SlideSeconds), Close);
    }

    private void Close()
    {
        if (!this) return;
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    public void ChildQuit()
    {
        new TGAEventObject(addictionData.getAdult() == -1 ? "fcm_endgame_weirenzheng" : "fcm_endgame_shijian").SentEvent();
        Application.Quit();
    }

    public void FirstConfirm() => firstTip?.SetActive(false);
    public void SecondConfirm() => SecondTip?.SetActive(false);
    public void NonFinishTipConfirm() => NonFinishTip?.SetActive(false);
    public void HideIDWindow() => IDNotCorrectWindow?.SetActive(false);
    public void NetworkTipConfirm() => NetworkTip?.SetActive(false);

    public void OnClickDetailInfo() => Application.OpenURL(GameSettings.Get(GameSettings.CertificationPrivacyUrl));

    protected override void OnDestroy() => StopInFlight();
}
