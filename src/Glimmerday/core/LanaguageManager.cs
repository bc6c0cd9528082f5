using System.Text.Json;
using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>
/// The table of localised texts, loaded once at start from the remote document for the device language, with
/// the shipped Chinese or English document when the download fails. The device language at start decides.
/// </summary>
public class LanaguageManager : Behaviour
{
    public const string CacheFile = "Launguage.db";
    public const string ShippedChinese = "Config/Lanaguage/Chinese";
    public const string ShippedEnglish = "Config/Lanaguage/English";

    public static LanaguageManager? Instance;

    public string missingTextString = "";
    public string defaultConfigURL = "";
    public bool isReady;
    public int _listCount;
    public readonly List<LocalizedItemData> localizedText = new();
    public string systemLanguage = "";

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }

    protected override void Start()
    {
        // A copy made by a second load of the first scene is destroyed at the end of the frame; it must not
        // block the frame with another existence test before that.
        if (Instance != this) return;
        isReady = false;
        InitLanaguageSystem();
    }

    public string GetLocalizedValue(string key)
    {
        string? found = null;
        foreach (var item in localizedText)
            if (item.id == key) found = item.content;
        return found ?? missingTextString;
    }

    public bool GetIsReady() => isReady;

    public void InitLanaguageSystem()
    {
        systemLanguage = Application.systemLanguage.ToString();
        var prefix = GameSettings.Get(GameSettings.LanguageUrl);
        defaultConfigURL = prefix + systemLanguage + ".json";
        if (!IsCanConnect(defaultConfigURL))
        {
            Debug.Log("defaultConfigURL use English config ~~~");
            defaultConfigURL = prefix + "English" + ".json";
        }
        StartLoadConfigAsset(defaultConfigURL);
    }

    /// <summary>
    /// Whether the document answers at all. It blocks the frame, so it gets a short time-out: an unresponsive
    /// server must not freeze the start of the game.
    /// </summary>
    public bool IsCanConnect(string url)
    {
        var seconds = GameSettings.GetFloat(GameSettings.LanguageCheckTimeout, 2f);
        if (seconds <= 0) seconds = 2f;
        using var request = WebRequest.Get(url);
        request.timeout = (int)Math.Ceiling(seconds);
        return request.SendBlocking(seconds) == WebRequestResult.Success;
    }

    public void StartLoadConfigAsset(string url)
    {
        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("LanaguageManager: no DataDownLoader in the scene, the shipped texts are used");
            ParsingContent(ShippedDocument());
            return;
        }
        downloader.DownloadTxt(url, CacheFile, false, OnDownloadCompleted);
    }

    public void OnDownloadCompleted(DownloadObj record)
    {
        if (record.state == DownloadState.finish)
        {
            if (!ParsingContent(record.content))
            {
                Debug.LogError("LanaguageManager: the downloaded texts are unreadable, the shipped texts are used");
                ParsingContent(ShippedDocument());
            }
        }
        else if (record.state == DownloadState.fail)
        {
            ParsingContent(ShippedDocument());
        }
    }

    private string ShippedDocument()
    {
        var path = systemLanguage == "ChineseSimplified" ? ShippedChinese : ShippedEnglish;
        Debug.Log("LanaguageManager: using the shipped texts " + path);
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) Debug.LogError("LanaguageManager: shipped texts missing: " + path);
        return asset?.text ?? "[]";
    }

    /// <summary>Appends the document's entries; false, with nothing appended, when it is not a JSON array.</summary>
    public bool ParsingContent(string text)
    {
        List<LocalizedItemData> parsed;
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError("LanaguageManager: the texts are not a JSON array");
                return false;
            }
            parsed = new List<LocalizedItemData>(doc.RootElement.GetArrayLength());
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                // Every element counts, or labels waiting for the whole table would wait for ever.
                parsed.Add(element.ValueKind == JsonValueKind.Object
                    ? new LocalizedItemData { id = MemberText(element, "id"), content = MemberText(element, "content") }
                    : new LocalizedItemData());
            }
            _listCount = doc.RootElement.GetArrayLength();
        }
        catch (JsonException e)
        {
            Debug.LogError("LanaguageManager: the texts are not JSON: " + e.Message);
            return false;
        }
        localizedText.AddRange(parsed);
        isReady = true;
        Debug.Log("LanaguageManager :  localizedText load finished !");
        return true;
    }

    private static string MemberText(JsonElement element, string name)
    {
        if (!element.TryGetProperty(name, out var value)) return "";
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => value.GetRawText(),
        };
    }
}
