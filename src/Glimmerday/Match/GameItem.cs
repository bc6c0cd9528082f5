namespace Glimmerday.Match;

/// <summary>One layer of a level map: row name to row text, in the fixed row order.</summary>
public class GameItem
{
    public readonly Dictionary<string, string> rawDic = new();
}
