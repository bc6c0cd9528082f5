using Glimmerday.Game;

namespace Glimmerday.Economy;

/// <summary>The two currencies; the value names double as the balances' save keys.</summary>
public enum MoneyType
{
    goldCoinsMoney = 0,
    diamondsMoney = 1,
}
