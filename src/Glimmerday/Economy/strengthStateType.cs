namespace Glimmerday.Economy;

/// <summary>What an energy display shows.</summary>
public enum strengthStateType
{
    Unlimited = 0,
    StrengthFull = 1,
    StrengthNeedAdd = 2,
    none = 3,
}
