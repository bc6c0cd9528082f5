using Glimmerday.Match;

namespace Glimmerday.Economy;

/// <summary>Prop kinds; the value names are the keys of the price list and of the stored counts.</summary>
public enum stageType
{
    Clear = 0,
    // A purchase that is not a prop (a special dress-up item).
    none = 1,
}
