namespace Glimmerday.Economy;

/// <summary>Why a balance shrank; kept for reports, no operation takes it.</summary>
public enum CostMontaryType
{
    completeTask_costMontart = 0,
    dressSpecial = 1,
    levelRenewal = 2,
    replenishStrength = 3,
    buyProps = 4,
}
