using System.Text.Json;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.Core;

namespace Glimmerday.Economy;

/// <summary>The player's prop counts (saved as one JSON object) and the prop price list.</summary>
public static class StageData
{
    public static string SaveKey => SaveKeys.StageCounts.Name;

    public static Dictionary<string, BuyStageItemData> BuyStageItemDic = new();

    /// <summary>Bounds of a price and of a bundle's prop count in the price list.</summary>
    public const int MaxPrice = 1_000_000, MaxBundle = 10_000;

    /// <summary>Runs after every change of a count; the prop buttons refresh through it.</summary>
    public static Action? refAction;

    public static Dictionary<string, int> StagesDic
    {
        get
        {
            var counts = GetData();
            if (counts != null) return counts;
            Debug.LogError("StagesDic init failed!");
            return new Dictionary<string, int>();
        }
    }

    /// <summary>A new player owns three match props; nothing is stored until the first change.</summary>
    public static Dictionary<string, int> GetData()
    {
        var text = SaveKeys.StageCounts.Get();
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(text);
                if (parsed != null) return parsed;
            }
            catch (JsonException e)
            {
                // A damaged entry would otherwise hide every count; the default three props stand in until the next change.
                Debug.LogError("stageNumDic is not a JSON object of counts: " + e.Message);
            }
        }
        return GetDefaultCounts();
    }

    /// <summary>What a new player holds: three match props.</summary>
    public static Dictionary<string, int> GetDefaultCounts() => new() { [nameof(stageType.Clear)] = 3 };

    public static void SaveData(Dictionary<string, int> counts)
    {
        SaveKeys.StageCounts.Set(JsonSerializer.Serialize(counts));
        PlayerPrefs.Save();
    }

    public static void AddStage(stageType type, int n)
    {
        var counts = StagesDic;
        var key = type.ToString();
        if (counts.TryGetValue(key, out var count)) counts[key] = Math.Max(count + n, 0);
        else
        {
            counts[key] = Math.Max(n, 0);
            Debug.LogError("AddStage:  current key " + key + " not find ");
        }
        SaveData(counts);
        refAction?.Invoke();
    }

    public static void SubtractStage(stageType type, int n)
    {
        var counts = StagesDic;
        var key = type.ToString();
        if (counts.TryGetValue(key, out var count)) counts[key] = Math.Max(count - n, 0);
        else
        {
            counts[key] = 0;
            Debug.LogError("SubtractStage：  current key " + key + " not find ");
        }
        SaveData(counts);
        refAction?.Invoke();
    }

    public static BuyStageItemData? GetStageData(stageType type)
    {
        if (BuyStageItemDic.TryGetValue(type.ToString(), out var data)) return data;
        Debug.LogError("BuyStageItemDic not find key!");
        return null;
    }

    /// <summary>Replaces the price list with the entries of a price document; a broken document keeps the old list.</summary>
    public static bool ParsePrices(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError("prop prices: the document is not a JSON array");
                return false;
            }
            var dic = new Dictionary<string, BuyStageItemData>();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                var name = Member(item, "name");
                if (string.IsNullOrEmpty(name)
                    || !int.TryParse(Member(item, "price"), out var price)
                    || !int.TryParse(Member(item, "num"), out var num))
                {
                    Debug.LogError("prop prices: an entry without a name, a whole price and a whole count is skipped");
                    continue;
                }
                if (price is < 0 or > MaxPrice || num is < 0 or > MaxBundle)
                {
                    // A negative price would pay the player for buying; the whole list is then suspect.
                    Debug.LogError($"prop prices: {name} costs {price} for {num}, outside 0..{MaxPrice} and 0..{MaxBundle}; the document is not used");
                    return false;
                }
                dic[name] = new BuyStageItemData(name, price, num);
            }
            BuyStageItemDic = dic;
            return true;
        }
        catch (JsonException e)
        {
            Debug.LogError("prop prices: not JSON (" + e.Message + ")");
            return false;
        }
    }

    private static string? Member(JsonElement item, string name)
    {
        if (!item.TryGetProperty(name, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        };
    }
}
