namespace Glimmerday.Characters;

/// <summary>One row of a character's lock table: whether an editor item must be bought, and for how many diamonds.</summary>
public class MakeUpItemData
{
    public string imageName = "";
    public int unlockType;
    public int cost;
}
