namespace Glimmerday.Game;

/// <summary>The two currencies; the value names double as the balances' save keys.</summary>
public enum MoneyType
{
    goldCoinsMoney = 0,
    diamondsMoney = 1,
}
