using System.Collections;
using System.Globalization;
using System.Text.Json;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Sdk;
using Glimmerday.UI;
using OrbitKit;

namespace Glimmerday.Economy;

/// <summary>
/// Owns the two balances, their save keys and change notification, and the monetary configuration (starting
/// balances, level rewards, the revive price and the advertisement diamonds). A payment it cannot make opens
/// the matching top-up panel.
/// </summary>
public class GameSystem
{
    public const string CacheFile = "Monetary.db";
    public const string ShippedConfig = "Config/MonetaryConfig";

    /// <summary>The largest balance, award or price the monetary configuration may name.</summary>
    public const int MaxConfigValue = 1_000_000;

    private static GameSystem? _instance;

    static GameSystem()
    {
        // One game system per engine run; the next run (or test) starts from a fresh one.
        Application.detaching += () => _instance = null;
    }

    public static GameSystem instance => _instance ??= new GameSystem();

    private GameSystem()
    {
        // A stored balance is the truth from the first use; only a missing one waits for the configured default.
        _goldCoinsMoney = SaveKeys.GoldCoins.Get();
        _diamondsMoney = SaveKeys.Diamonds.Get();
    }

    private int _goldCoinsMoney;
    private int _diamondsMoney;

    private bool _configLoaded;
    // Balances first stored before the configuration named their starting value: a new player's grant at
    // start-up (a purchase delivered early) lands on 0, and the starting balance is added once it is known.
    private readonly HashSet<MoneyType> _defaultUnapplied = new();

    public int goldCoinsMoney { get => _goldCoinsMoney; set => _goldCoinsMoney = value; }
    public int diamondsMoney { get => _diamondsMoney; set => _diamondsMoney = value; }

    public int DefaultGoldCoin;
    public int DefaultDiamonds;
    public int GoldCoin_Award_Completion_Fixed;
    public int Diamonds_Award_Completion_Fixed;
    public int Consume_Failed_Fixed;
    public int Consume_Failed_Variable;
    public int ADS_diamondReward;

    /// <summary>Balance changes: (money type, new balance).</summary>
    public event Action<MoneyType, int>? getMonetary;

    public bool HasMonetaryListeners => getMonetary != null;

    public void Init()
    {
        Debug.Log("Game system Init");
        downloadTxt();
    }

    private void downloadTxt()
    {
        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("GameSystem: no downloader, the shipped monetary configuration is used");
            LoadMonetaryConfig(Resources.Load<TextAsset>(ShippedConfig)?.text);
            return;
        }
        downloader.DownloadTxt(GameSettings.Get(GameSettings.MonetaryUrl), CacheFile, true, OnConfigDownloaded);
    }

    private void OnConfigDownloaded(DownloadObj obj)
    {
        if (obj.state == DownloadState.finish)
        {
            // A document refused (unreadable, a number out of range) is no better than none: without the shipped
            // copy a new player would start with nothing and every win would pay nothing.
            if (!LoadMonetaryConfig(obj.content))
            {
                Debug.LogError("GameSystem: the downloaded monetary configuration was rejected; the shipped one applies");
                LoadMonetaryConfig(Resources.Load<TextAsset>(ShippedConfig)?.text);
            }
        }
        else if (obj.state == DownloadState.fail)
        {
            Debug.Log("download fail");
            LoadMonetaryConfig(Resources.Load<TextAsset>(ShippedConfig)?.text);
        }
    }

    /// <summary>
    /// Copies the document's seven members; a text that is no JSON object, or holds a number out of range, keeps
    /// the current values. True when the document was applied.
    /// </summary>
    public bool LoadMonetaryConfig(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError("GameSystem: empty monetary configuration, values unchanged");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("GameSystem: the monetary configuration is not a JSON object, values unchanged");
                return false;
            }
            // Read whole before anything is applied: one number out of range fails the document, so a server
            // cannot hand out negative prices or balances that overflow when an award is added.
            string[] names =
            [
                nameof(DefaultGoldCoin), nameof(DefaultDiamonds), nameof(GoldCoin_Award_Completion_Fixed),
                nameof(Diamonds_Award_Completion_Fixed), nameof(Consume_Failed_Fixed), nameof(Consume_Failed_Variable),
                nameof(ADS_diamondReward),
            ];
            var values = new int[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                values[i] = ReadInt(root, names[i]);
                if (values[i] is < 0 or > MaxConfigValue)
                {
                    Debug.LogError($"GameSystem: monetary member {names[i]} = {values[i]} is outside 0..{MaxConfigValue}; the configuration is not applied");
                    return false;
                }
            }
            DefaultGoldCoin = values[0];
            DefaultDiamonds = values[1];
            GoldCoin_Award_Completion_Fixed = values[2];
            Diamonds_Award_Completion_Fixed = values[3];
            Consume_Failed_Fixed = values[4];
            Consume_Failed_Variable = values[5];
            ADS_diamondReward = values[6];
            _configLoaded = true;
            foreach (var type in _defaultUnapplied.ToArray())
            {
                _defaultUnapplied.Remove(type);
                int stored = KeyOf(type).Get();
                Debug.Log($"GameSystem: the starting {type} ({DefaultOf(type)}) is added to the {stored} stored before the configuration loaded");
                SetMonetary(type, stored + DefaultOf(type));
            }
            // Grants that arrive before any counter has read its balance (a purchase delivered at start-up)
            // must add to the stored balance, not to an unread 0.
            GetMonetary(MoneyType.goldCoinsMoney);
            GetMonetary(MoneyType.diamondsMoney);
            return true;
        }
        catch (JsonException e)
        {
            Debug.LogError("GameSystem: the monetary configuration could not be read, values unchanged: " + e.Message);
            return false;
        }
    }

    private static int ReadInt(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var el)) return 0;
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var v)) return v;
        Debug.LogError("GameSystem: monetary member " + name + " is not a 32-bit integer; 0 is used");
        return 0;
    }

    // The balances are stored under the money types' names.
    private static IntKey KeyOf(MoneyType type) => type == MoneyType.goldCoinsMoney ? SaveKeys.GoldCoins : SaveKeys.Diamonds;

    private int DefaultOf(MoneyType type) => type == MoneyType.goldCoinsMoney ? DefaultGoldCoin : DefaultDiamonds;

    public int GetMonetary(MoneyType type)
    {
        switch (type)
        {
            case MoneyType.goldCoinsMoney:
                return _goldCoinsMoney = KeyOf(type).TryGet(out var coins) ? coins : DefaultOf(type);
            case MoneyType.diamondsMoney:
                return _diamondsMoney = KeyOf(type).TryGet(out var diamonds) ? diamonds : DefaultOf(type);
            default:
                return 0;
        }
    }

    public void SetMonetary(MoneyType type, int value)
    {
        if (type != MoneyType.goldCoinsMoney && type != MoneyType.diamondsMoney)
        {
            Debug.LogError("GameSystem: no balance of money type " + (int)type);
            return;
        }
        if (!_configLoaded && !KeyOf(type).Exists) _defaultUnapplied.Add(type);
        KeyOf(type).Set(value);
        if (getMonetary == null) return;
        GetMonetary(type);
        getMonetary(type, value);
    }

    private int Cached(MoneyType type) => type switch
    {
        MoneyType.goldCoinsMoney => _goldCoinsMoney,
        MoneyType.diamondsMoney => _diamondsMoney,
        _ => 0,
    };

    private void SetCached(MoneyType type, int value)
    {
        if (type == MoneyType.goldCoinsMoney) _goldCoinsMoney = value;
        else if (type == MoneyType.diamondsMoney) _diamondsMoney = value;
    }

    public void PurchaseMonetary(MoneyType type, int amount)
    {
        if (type != MoneyType.goldCoinsMoney && type != MoneyType.diamondsMoney) return;
        int value = Cached(type) + amount;
        SetCached(type, value);
        SetMonetary(type, value);
    }

    public bool IsGoldEnough(MoneyType type, int cost)
    {
        switch (type)
        {
            case MoneyType.diamondsMoney:
                if (_diamondsMoney >= cost) return true;
                ShowPanelByName("ADSDiamondsPanel");
                return false;
            case MoneyType.goldCoinsMoney:
                if (_goldCoinsMoney >= cost) return true;
                ShowPanelByName("GetMoreStarsPanel");
                return false;
            default:
                return false;
        }
    }

    public bool CostMonetary(MoneyType type, int cost)
    {
        if (!IsGoldEnough(type, cost)) return false;
        int value = Cached(type) - cost;
        SetCached(type, value);
        SetMonetary(type, value);
        return true;
    }

    public bool CheckIsGoldEnough(int cost) => _goldCoinsMoney >= cost;

    public bool ContinueGame(MoneyType type)
    {
        if (type != MoneyType.diamondsMoney) return false;
        int cost = Consume_Failed_Fixed;
        if (IsGoldEnough(MoneyType.diamondsMoney, cost))
        {
            _diamondsMoney -= cost;
            SetMonetary(MoneyType.diamondsMoney, _diamondsMoney);
            return true;
        }
        var ev = new TGAEventObject("store_open");
        ev.addString("position", "levelcontinue");
        ev.SentEvent();
        return false;
    }

    public void SettlementMonetary(MoneyType type, int amount)
    {
        int award = type == MoneyType.goldCoinsMoney ? GoldCoin_Award_Completion_Fixed : Diamonds_Award_Completion_Fixed;
        if (type != MoneyType.goldCoinsMoney && type != MoneyType.diamondsMoney) return;
        int value = Cached(type) + amount + award;
        SetCached(type, value);
        SetMonetary(type, value);
    }

    private static void ShowPanelByName(string name)
    {
        var ui = UIMgr.Instance;
        if (ui == null)
        {
            Debug.LogError("GameSystem: no panel manager to show " + name);
            return;
        }
        var panel = ui.getPanel(name);
        if (panel != null) ui.ShowPanel(panel);
    }

    /// <summary>
    /// Counts a balance label from what it shows to <paramref name="coinValue"/> in <paramref name="changeCount"/>
    /// steps of <paramref name="spaceTime"/> seconds, then shows the exact value.
    /// </summary>
    public static IEnumerator ShowCoinAni(Text label, int coinValue, int changeCount, float spaceTime)
    {
        int start = 0;
        if (!string.IsNullOrEmpty(label.text) && !int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out start))
        {
            // A label that does not hold a number counts from zero rather than ending the routine.
            start = 0;
        }
        float v = start;
        float step = changeCount > 0 ? (coinValue - start) / (float)changeCount : 0f;
        for (int i = 0; i < changeCount; i++)
        {
            v += step;
            label.text = ((int)v).ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(spaceTime);
        }
        label.text = coinValue.ToString(CultureInfo.InvariantCulture);
    }
}
