using System.Text.Json;
using Glimmerday.Config;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Core;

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

    /// <summary>The text of a key in the current language, empty when there is no language manager or no such text.</summary>
    public static string Text(string key) => Instance?.GetLocalizedValue(key) ?? "";

    /// <summary>The text of a key in the current language, or the key itself when there is none (never a blank label).</summary>
    public static string TextOrKey(string key)
    {
        var text = Instance?.GetLocalizedValue(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public bool GetIsReady() => isReady;

    public void InitLanaguageSystem()
    {
        systemLanguage = Application.systemLanguage.ToString();
        defaultConfigURL = DocumentUrl(systemLanguage);
        // The device language's document is fetched straight away, without a blocking test of whether it exists
        // first: the frame goes on, and a document that answers is downloaded once, not twice.
        StartLoadConfigAsset(defaultConfigURL, LanguageTimeoutSeconds());
    }

    private static string DocumentUrl(string language) => GameSettings.Get(GameSettings.LanguageUrl) + language + ".json";

    /// <summary>How long the device language's document may take before English is tried.</summary>
    public static int LanguageTimeoutSeconds()
        => (int)Math.Ceiling(GameSettings.GetClamped(GameSettings.LanguageCheckTimeout, 2, 0.5, 30));

    public void StartLoadConfigAsset(string url) => StartLoadConfigAsset(url, 0);

    private void StartLoadConfigAsset(string url, int timeoutSeconds)
    {
        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("LanaguageManager: no DataDownLoader in the scene, the shipped texts are used");
            ParseOrShipped(null);
            return;
        }
        var record = downloader.createDownloadObj(url, CacheFile, DownloadType.Text, OnDownloadCompleted);
        record.timeoutSeconds = timeoutSeconds;
        downloader.AddQueueOrBeginDownload(false, record);
    }

    public void OnDownloadCompleted(DownloadObj record)
    {
        if (record.state == DownloadState.finish)
        {
            ParseOrShipped(record.content);
        }
        else if (record.state == DownloadState.fail)
        {
            var english = DocumentUrl("English");
            if (record.downloadUrl != english)
            {
                // No document for the device language (or no answer in time): the remote English one.
                Debug.Log("defaultConfigURL use English config ~~~");
                defaultConfigURL = english;
                StartLoadConfigAsset(english, 0);
                return;
            }
            ParseOrShipped(null);
        }
    }

    /// <summary>A downloaded table that is unreadable or empty never replaces the shipped one.</summary>
    private void ParseOrShipped(string? downloaded)
    {
        if (downloaded != null)
        {
            if (ParsingContent(downloaded)) return;
            Debug.LogError("LanaguageManager: the downloaded texts are unreadable or empty, the shipped texts are used");
        }
        ParsingContent(ShippedDocument());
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
        var parsed = Parse(text, out var problem);
        if (parsed == null)
        {
            Debug.LogError("LanaguageManager: " + problem);
            return false;
        }
        _listCount = parsed.Count;
        localizedText.AddRange(parsed);
        isReady = true;
        Debug.Log("LanaguageManager :  localizedText load finished !");
        return true;
    }

    /// <summary>A document's entries in order, or null with what is wrong when it is not a JSON array with an id in it.</summary>
    public static List<LocalizedItemData>? Parse(string? text, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problem = "the texts are not a JSON array";
                return null;
            }
            var parsed = new List<LocalizedItemData>(doc.RootElement.GetArrayLength());
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                // Every element counts, or labels waiting for the whole table would wait for ever.
                parsed.Add(element.ValueKind == JsonValueKind.Object
                    ? new LocalizedItemData { id = MemberText(element, "id"), content = MemberText(element, "content") }
                    : new LocalizedItemData());
            }
            if (!parsed.Exists(p => p.id.Length > 0))
            {
                problem = "the texts hold no entry with an id";
                return null;
            }
            return parsed;
        }
        catch (JsonException e)
        {
            problem = "the texts are not JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The shipped text of a key in a language ("ChineseSimplified" reads the Chinese texts, any other the English
    /// ones), without a manager: for what is shown before the game's own texts are loaded. Empty when there is none.
    /// </summary>
    public static string ShippedText(string language, string key)
    {
        var asset = Resources.Load<TextAsset>(language == "ChineseSimplified" ? ShippedChinese : ShippedEnglish);
        string found = "";
        foreach (var item in Parse(asset?.text, out _) ?? [])
            if (item.id == key) found = item.content;
        return found;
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
