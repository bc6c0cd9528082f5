using System.Globalization;
using System.Text.Json;
using System.Text;
using Glimmerday.Game;
using Glimmerday.Match;

namespace Glimmerday.LevelForge;

/// <summary>One tile of a map: its layer (0 = bottom), row slot (index into <see cref="TileCover.RowNames"/>),
/// entry index in its row text, local x in its row and kind.</summary>
public readonly record struct MapTile(int Layer, int RowSlot, int Entry, float X, int Kind)
{
    public float Row => TileCover.RowNumber(RowSlot);
    public string RowName => TileCover.RowNames[RowSlot];
    /// <summary>The automation path of the tile object in the level scene.</summary>
    public string ScenePath => $"ZenMatch//layer{Layer + 1}/{RowName}/#{Entry}";
}

/// <summary>A level map document: a JSON array of layer objects, bottom layer first, each mapping row names to row
/// texts of comma-separated entries closed by a "dx|dy" offset.</summary>
public sealed class LevelMap
{
    public const int MaxLayers = 7;

    /// <summary>Per layer, per row slot, the row's entries (kind, −1 for an empty slot); null where the layer has no such row.</summary>
    public int[]?[][] Layers { get; }

    public LevelMap(int[]?[][] layers)
    {
        if (layers.Length == 0 || layers.Length > MaxLayers)
            throw new FormatException($"a map has 1 to {MaxLayers} layers, not {layers.Length}");
        foreach (var layer in layers)
            if (layer.Length != TileCover.RowNames.Length) throw new ArgumentException("a layer has one entry per row name");
        Layers = layers;
    }

    public int LayerCount => Layers.Length;

    /// <summary>The non-empty tiles in board build order: layers bottom up, rows in name order, entries left to right.</summary>
    public List<MapTile> Tiles()
    {
        var tiles = new List<MapTile>();
        for (int k = 0; k < Layers.Length; k++)
            for (int r = 0; r < TileCover.RowNames.Length; r++)
            {
                var row = Layers[k][r];
                if (row == null) continue;
                for (int j = 0; j < row.Length; j++)
                    if (row[j] >= 0) tiles.Add(new MapTile(k, r, j, TileCover.SlotX(j, row.Length), row[j]));
            }
        return tiles;
    }

    /// <summary>Reads a map strictly: anything the board could not build the same way is a <see cref="FormatException"/>.</summary>
    public static LevelMap Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("a map is a JSON array of layers");
        var layers = new List<int[]?[]>();
        foreach (var layerElement in doc.RootElement.EnumerateArray())
        {
            if (layerElement.ValueKind != JsonValueKind.Object) throw new FormatException("a layer is a JSON object");
            var rows = new int[]?[TileCover.RowNames.Length];
            foreach (var property in layerElement.EnumerateObject())
            {
                int slot = Array.IndexOf(TileCover.RowNames, property.Name);
                if (slot < 0) throw new FormatException($"unknown row name \"{property.Name}\"");
                if (property.Value.ValueKind != JsonValueKind.String) throw new FormatException($"{property.Name} is not a string");
                rows[slot] = ParseRow(property.Name, property.Value.GetString()!);
            }
            layers.Add(rows);
        }
        return new LevelMap(layers.ToArray());
    }

    static int[] ParseRow(string name, string text)
    {
        var parts = text.Split(',');
        if (parts.Length < 2) throw new FormatException($"{name}: a row has at least one entry and an offset");
        var offset = parts[^1].Split('|');
        if (offset.Length != 2 || !float.TryParse(offset[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
            || !float.TryParse(offset[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy))
            throw new FormatException($"{name}: the last entry \"{parts[^1]}\" is not a dx|dy offset");
        // The cover rule ignores row offsets, so a map that moves rows would show covers the rule does not apply.
        if (dx != 0 || dy != 0) throw new FormatException($"{name}: shipped maps keep rows at offset 0|0");
        var kinds = new int[parts.Length - 1];
        for (int j = 0; j < kinds.Length; j++) kinds[j] = Fruits.KindOf(parts[j]);
        return kinds;
    }

    /// <summary>The map as the game reads it: one layer object per line group, row keys in name order.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("[\n");
        for (int k = 0; k < Layers.Length; k++)
        {
            sb.Append("  {\n");
            var rows = new List<string>();
            for (int r = 0; r < TileCover.RowNames.Length; r++)
            {
                var row = Layers[k][r];
                if (row == null) continue;
                var entries = row.Select(kind => kind < 0 ? Fruits.EmptyEntry : Fruits.Entry(kind));
                rows.Add($"    \"{TileCover.RowNames[r]}\": \"{string.Join(",", entries)},0|0\"");
            }
            sb.Append(string.Join(",\n", rows)).Append('\n');
            sb.Append(k < Layers.Length - 1 ? "  },\n" : "  }\n");
        }
        return sb.Append("]\n").ToString();
    }
}
