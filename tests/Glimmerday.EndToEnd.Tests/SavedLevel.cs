using System.Text.Json;
using Glimmerday.Engine.Storage;
using Glimmerday.LevelForge;
using Glimmerday.Match;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>A data folder's level as the game keeps it: seeded before a run, its saved board read after one.</summary>
public static class SavedLevel
{
    /// <summary>A data folder whose next Play opens <paramref name="level"/>, past the tutorials, with the given texts saved.</summary>
    public static void Seed(string data, int level, params (string Key, string Value)[] texts)
    {
        using var prefs = PrefsStore.Open(data);
        prefs.SetInt("zenMatchLevel", level);
        prefs.SetString("ZenMatchTutor", "3");
        foreach (var (key, value) in texts) prefs.SetString(key, value);
        prefs.Save();
    }

    /// <summary>The board the game saved (null when none) and the energy left.</summary>
    public static (BoardSave.Record? Board, int Energy) Read(string data)
    {
        using var prefs = PrefsStore.Open(data);
        var text = prefs.GetString(BoardSave.Key, "");
        return (text.Length == 0 ? null : JsonSerializer.Deserialize<BoardSave.Record>(text), prefs.GetInt("strengthNum", 5));
    }

    /// <summary>For each puzzle tile (non-empty, build order), its index among the board's tiles, empty slots counted
    /// (the indices a saved board uses).</summary>
    public static int[] BoardIndices(LevelMap map)
    {
        var list = new List<int>();
        int at = 0;
        foreach (var layer in map.Layers)
            foreach (var row in layer)
                if (row != null)
                    foreach (int kind in row) { if (kind >= 0) list.Add(at); at++; }
        return list.ToArray();
    }
}
