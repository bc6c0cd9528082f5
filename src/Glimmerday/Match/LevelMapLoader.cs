using System.Globalization;
using System.Text.Json;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Match;

/// <summary>
/// A level's map: the remote copy (the level-map URL setting + level + ".json", cached as "GameData" + level +
/// ".db"), else the copy shipped with the game ("Json/ZenMatch/map_data" + level), and how its text becomes layers.
/// A map the board cannot be built from is refused with the reason, and a refused remote map falls back to the
/// shipped one, so a broken server never leaves a level unplayable.
/// </summary>
public static class LevelMapLoader
{
    public const string ShippedMapPrefix = "Json/ZenMatch/map_data";
    public const string TileTemplatePrefix = "Prefebs/ZenMatch/cell_";
    public const string NullEntry = "null";

    public static string MapUrl(int level) => GameSettings.Get(GameSettings.LevelMapUrl) + Number(level) + ".json";

    public static string CacheFile(int level) => "GameData" + Number(level) + ".db";

    /// <summary>
    /// Queues the map's download; <paramref name="onReport"/> hears every attempt. Without a downloader it hears
    /// one failed attempt at once, so the level is built from the shipped map.
    /// </summary>
    public static void Request(int level, Action<DownloadObj> onReport)
    {
        var url = MapUrl(level);
        var loader = DataDownLoader.instance;
        if (loader == null)
        {
            Debug.LogError("GameMainController: no downloader, level " + Number(level) + " is built from the shipped map");
            onReport(new DownloadObj { downloadUrl = url, state = DownloadState.fail });
            return;
        }
        loader.DownloadTxt(url, CacheFile(level), true, onReport);
    }

    /// <summary>
    /// The layers one download report gives: the downloaded map on success, the shipped map on failure (or when the
    /// downloaded one is unusable), nothing for a report that carries no text yet. Null when there is nothing to build;
    /// otherwise <paramref name="mapText"/> is the text the layers were read from.
    /// </summary>
    public static List<GameItem>? Layers(DownloadObj record, int level, int layerCount, out string mapText)
    {
        mapText = "";
        string? text = null;
        bool remote = false;
        if (record.state == DownloadState.fail)
        {
            Debug.Log("download fail");
            text = ShippedMap(level);
        }
        else if (record.state == DownloadState.finish)
        {
            text = record.content;
            remote = true;
        }
        if (string.IsNullOrEmpty(text)) return null;

        var items = Read(text, layerCount, out var fault);
        if (items == null && remote)
        {
            // A broken map from the server is treated like a failed download: the level is still playable. Its
            // cached copy goes, so nothing is left behind that holds it.
            var cached = record.localSaveAddress;
            bool removed = DropCachedMap(cached);
            Debug.LogError("level " + level + ": the downloaded map is unusable (" + fault + "); "
                + (cached.Length == 0 ? "" : removed ? "its cached copy " + cached + " is removed; " : "its cached copy " + cached + " could not be removed; ")
                + "the shipped map is built instead");
            text = ShippedMap(level);
            items = string.IsNullOrEmpty(text) ? null : Read(text, layerCount, out fault);
        }
        if (items == null) Debug.LogError("level " + level + ": no usable map (" + fault + ")");
        else mapText = text!;
        return items;
    }

    private static bool DropCachedMap(string name)
    {
        if (name.Length == 0) return true;
        try
        {
            File.Delete(Path.Combine(Application.persistentDataPath, name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("level map cache: " + name + ": " + e.Message);
            return false;
        }
    }

    public static string? ShippedMap(int level)
    {
        var asset = Resources.Load<TextAsset>(ShippedMapPrefix + Number(level));
        if (asset == null) Debug.LogError("level " + level + ": no shipped map " + ShippedMapPrefix + level);
        return asset?.text;
    }

    /// <summary>The layers of a map text, or null with the reason when a board of <paramref name="layerCount"/> layers cannot be built from it.</summary>
    public static List<GameItem>? Read(string text, int layerCount, out string fault)
    {
        fault = "";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            fault = "not JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) { fault = "not a JSON array of layers"; return null; }
            if (root.GetArrayLength() > layerCount) { fault = root.GetArrayLength() + " layers, the board has " + layerCount; return null; }
            foreach (var layerObj in root.EnumerateArray())
            {
                if (layerObj.ValueKind != JsonValueKind.Object) { fault = "a layer is not a JSON object"; return null; }
                foreach (var key in TileCover.RowNames)
                {
                    if (!layerObj.TryGetProperty(key, out var value)) continue;
                    if (value.ValueKind != JsonValueKind.String) { fault = "row " + key + " is not a string"; return null; }
                    var entries = value.GetString()!.Split(',');
                    for (int j = 0; j < entries.Length - 1; j++)
                    {
                        if (entries[j] != NullEntry && !Resources.HasTemplate(TileTemplatePrefix + entries[j]))
                        {
                            fault = "unknown tile \"" + entries[j] + "\" in " + key;
                            return null;
                        }
                    }
                }
            }
            return ToLayers(root);
        }
    }

    /// <summary>One <see cref="GameItem"/> per element of the array, holding the row texts it has in row order.</summary>
    public static List<GameItem> ToLayers(JsonElement array)
    {
        var list = new List<GameItem>();
        foreach (var layerObj in array.EnumerateArray())
        {
            var item = new GameItem();
            if (layerObj.ValueKind == JsonValueKind.Object)
            {
                foreach (var key in TileCover.RowNames)
                    if (layerObj.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String)
                        item.rawDic[key] = value.GetString()!;
            }
            list.Add(item);
        }
        return list;
    }

    private static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);
}
