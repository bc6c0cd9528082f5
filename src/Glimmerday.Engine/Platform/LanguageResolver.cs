/*
 * Turns a culture, or text naming a language or culture, into a SystemLanguage. TryParse tries the
 * text as an enum name first, then as a culture code that it passes to FromCulture. FromCulture
 * settles Chinese by script or region and looks other cultures up by two-letter code, giving
 * Unknown when the table has no entry. The table is the only shared state and is just read after
 * it is filled, so calls need no order.
 */
using System.Globalization;

namespace Glimmerday.Engine.Platform;

/// <summary>Maps cultures and override names onto <see cref="SystemLanguage"/>.</summary>
public static class LanguageResolver
{
    /// <summary>
    /// Several codes may share one language, such as nb, nn and no. Chinese has no entry because
    /// FromCulture settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>
    /// The language of a culture. Chinese splits by script (Hant, or Taiwan/Hong Kong/Macau, is traditional).
    /// The invariant culture (a machine with the C locale) counts as English.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // The invariant culture's two-letter code is "iv", which the table lacks, so without this
        // test it would come out as Unknown.
        if (culture.Equals(CultureInfo.InvariantCulture)) return SystemLanguage.English;
        var iso = culture.TwoLetterISOLanguageName;
        if (iso.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Goes from the specific culture to its parents, so zh-CN, whose own name matches
            // nothing, is settled by its parent zh-Hans. The invariant culture is its own parent,
            // so the loop has to stop there.
            for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
            {
                var n = c.Name;
                if (n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                    || n.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || n.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
                if (n.Contains("Hans", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
            }
            // Reached by plain "zh", which names neither script nor region.
            return SystemLanguage.ChineseSimplified;
        }
        return ByIsoCode.TryGetValue(iso, out var lang) ? lang : SystemLanguage.Unknown;
    }

    /// <summary>An override given as a language name ("Japanese", any case) or a culture code ("ja-JP", "zh-TW").</summary>
    public static bool TryParse(string? value, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(value)) return false;
        value = value.Trim();
        // Enum.TryParse also takes numeric text, so a leading digit skips this step, and IsDefined
        // turns down parsed values that have no member.
        if (!char.IsDigit(value[0]) && Enum.TryParse(value, ignoreCase: true, out language) && Enum.IsDefined(language)) return true;
        try
        {
            // Accepts underscore forms too: "ja_JP" is looked up as "ja-JP".
            var culture = CultureInfo.GetCultureInfo(value.Replace('_', '-'));
            // FromCulture would report the invariant culture as English, which is no real choice
            // of language here.
            if (culture.Equals(CultureInfo.InvariantCulture)) return false;
            language = FromCulture(culture);
            return language != SystemLanguage.Unknown;
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }
}
