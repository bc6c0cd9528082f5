namespace Glimmerday.Economy;

/// <summary>Why a balance grew; kept for reports, no operation takes it.</summary>
public enum AddMontaryType
{
    passLevel = 0,
    iapShop = 1,
    taskBox = 2,
    taskReward = 3,
}
