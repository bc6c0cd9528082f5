using Glimmerday.Match;
using Glimmerday.Game;

namespace Glimmerday.LevelForge;

/// <summary>
/// A map compiled for play under the tray rules: the tiles in build order, their kinds, and for each tile the tiles
/// of higher layers that cover it under <see cref="TileCover.Covers"/>.
/// </summary>
public sealed class Puzzle : TrayBoard
{
    public IReadOnlyList<MapTile> Tiles { get; }
    public int KindCount { get; }
    public int LayerCount { get; }

    public Puzzle(LevelMap map) : this(map.Tiles(), map.LayerCount) { }

    Puzzle(List<MapTile> tiles, int layers) : base(tiles.Select(t => (t.Layer, t.Row, t.X, t.Kind)).ToList())
    {
        Tiles = tiles;
        LayerCount = layers;
        KindCount = Kind.Distinct().Count();
    }

    /// <summary>Tile count of each kind present, by kind.</summary>
    public Dictionary<int, int> KindCounts() => Kind.GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
}

/// <summary>The board and tray during play of a map (see <see cref="TrayState"/>).</summary>
public sealed class PlayState(Puzzle puzzle) : TrayState(puzzle)
{
    public Puzzle Puzzle { get; } = puzzle;
}
