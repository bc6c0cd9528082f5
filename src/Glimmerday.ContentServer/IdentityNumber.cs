using System.Globalization;

namespace Glimmerday.ContentServer;

/// <summary>
/// The 18-character resident identity number: a six-digit region, the birth date as yyyyMMdd, a three-digit
/// sequence and a check character computed with ISO 7064 MOD 11-2 ("X" standing for ten).
/// </summary>
public static class IdentityNumber
{
    public const int Length = 18;
    static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    const string CheckCharacters = "10X98765432";

    /// <summary>The check character for the first seventeen digits.</summary>
    public static char CheckCharacter(ReadOnlySpan<char> first17)
    {
        if (first17.Length != Length - 1) throw new ArgumentException("seventeen digits are needed");
        int sum = 0;
        for (int i = 0; i < first17.Length; i++)
        {
            if (!char.IsAsciiDigit(first17[i])) throw new ArgumentException("the first seventeen characters are digits");
            sum += (first17[i] - '0') * Weights[i];
        }
        return CheckCharacters[sum % 11];
    }

    /// <summary>Why a number is not well formed, or null when its format, check character and birth date all hold.
    /// The birth date must be a real day no later than <paramref name="today"/>.</summary>
    public static string? Problem(string number, DateOnly today, out DateOnly birthday)
    {
        birthday = default;
        if (number.Length != Length) return "not 18 characters";
        for (int i = 0; i < Length - 1; i++)
            if (!char.IsAsciiDigit(number[i])) return "not digits";
        // Lower-case "x" is not how the number is written; it is refused rather than guessed at.
        if (!char.IsAsciiDigit(number[^1]) && number[^1] != 'X') return "bad check character";
        if (number[0] == '0') return "bad region";
        if (!DateOnly.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out birthday))
            return "impossible birth date";
        if (birthday > today || birthday.Year < 1900) return "birth date out of range";
        if (CheckCharacter(number.AsSpan(0, Length - 1)) != number[^1]) return "check character does not match";
        return null;
    }

    /// <summary>Full years of age on <paramref name="today"/>. A birthday is reached when its month and day come; one
    /// on 29 February is reached on 1 March of a year without that day, never on 28 February.</summary>
    public static int Age(DateOnly birthday, DateOnly today)
    {
        int age = today.Year - birthday.Year;
        if ((today.Month, today.Day).CompareTo((birthday.Month, birthday.Day)) < 0) age--;
        return age;
    }

    /// <summary>A name as a person writes it: 1 to 30 letters, with single spaces or middle dots between parts.
    /// Markup, digits, control characters and anything longer are refused.</summary>
    public static bool IsPlausibleName(string name)
    {
        if (name.Length is 0 or > 30) return false;
        if (!char.IsLetter(name[0]) || !char.IsLetter(name[^1])) return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsLetter(c) || char.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            bool separator = c is ' ' or '·' or '•' or '-' or '\'';
            if (!separator || !char.IsLetter(name[i - 1])) return false;
        }
        return true;
    }
}
