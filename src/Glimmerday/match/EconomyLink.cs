using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>
/// The few calls the puzzle makes into the currency, energy, advertisement and analytics services, kept in one
/// place so the level code reads the same whichever of those services are present in a build. A missing service
/// says so in the log and the call changes nothing.
/// </summary>
public static class EconomyLink
{
    /// <summary>Spends diamonds; false (and the diamond offer shown by the currency system) when there are too few.</summary>
    public static Func<int, bool> CostDiamonds = price => Missing("currency", false);

    /// <summary>Pays for continuing a failed level.</summary>
    public static Func<bool> ContinueGame = () => Missing("currency", false);

    public static Func<MoneyType, int> Balance = type => PlayerSaving.getInteger(type.ToString(), 0);

    /// <summary>Adds to a balance and saves it.</summary>
    public static Action<MoneyType, int> AddMoney = (type, amount) => Missing("currency", 0);

    public static Func<int> CompletionCoins = () => 0;
    public static Func<int> CompletionDiamonds = () => 0;
    public static Func<int> ReviveDiamonds = () => 0;

    public static Func<int> Energy = () => PlayerSaving.getInteger("strength", 5);
    public static Action<int> AddEnergy = n => Missing("energy", 0);
    public static Action<int> SubtractEnergy = n => Missing("energy", 0);

    /// <summary>Rewarded advertisement at a placement; the action runs when the reward is granted.</summary>
    public static Action<string, Action> ShowRewardAd = (placement, reward) => Missing("advertisement", 0);
    public static Action<string> ShowInterstitialAd = placement => { };

    /// <summary>An analytics event with integer and string parameters.</summary>
    public static Action<string, (string name, object value)[]> SendEvent = (name, parameters) => { };

    /// <summary>Adds a number to an analytics user property.</summary>
    public static Action<string, int> AddUserProperty = (name, amount) => { };

    /// <summary>Shows the reward panel with a number of match props.</summary>
    public static Action<int> ShowPropReward = count => Missing("reward show", 0);

    public static void Event(string name, params (string name, object value)[] parameters) => SendEvent(name, parameters);

    private static T Missing<T>(string service, T result)
    {
        Debug.LogError("EconomyLink: no " + service + " service in this build");
        return result;
    }
}
