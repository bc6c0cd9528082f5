/*
 * Reads and writes one stored energy count; adding and subtracting both go through
 * SaveStrengthData, which stores what it is given.
 */
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;
using Glimmerday.Core;


namespace Glimmerday.Economy;

/// <summary>The energy rules over the stored count: 0 to 5 points, every change written and flushed at once.</summary>
public static class StrengthData
{
    public static string Key => SaveKeys.Strength.Name;

    public static int GetStrengthData() => SaveKeys.Strength.Get();

    public static int Strength => GetStrengthData();

    public static int MaxStrength => 5;

    public static bool StrengthFull() => GetStrengthData() > 4;

    public static void SaveStrengthData(int n)
    {
        SaveKeys.Strength.Set(n);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Caps the sum at MaxStrength, so 4 plus 3 is stored as 5; a negative n saves the present
    /// count again unchanged.
    /// </summary>
    public static void AddStrength(int n)
    {
        int now = GetStrengthData();
        SaveStrengthData(n < 0 ? now : Math.Min(now + n, MaxStrength));
    }

    public static void SubtractStrength(int n)
    {
        SaveStrengthData(Math.Max(GetStrengthData() - n, 0));
    }
}
