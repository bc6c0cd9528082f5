using System.Globalization;
using System.Text.Json;
using Glimmerday.ContentServer;

namespace Glimmerday.Tests.Protection;

/// <summary>The shipped holiday calendar adds up, year by year: each break rests on exactly as many weekdays as
/// its festival's statutory days plus the weekend days worked for it, and the year has as many working days as
/// its weekdays less the thirteen statutory days.</summary>
public class CalendarTests
{
    static readonly Dictionary<string, int> StatutoryDays = new()
    {
        ["New Year's Day"] = 1, ["Spring Festival"] = 4, ["Tomb-sweeping Day"] = 1, ["Labour Day"] = 2,
        ["Dragon Boat Festival"] = 1, ["Mid-autumn Festival"] = 1, ["National Day"] = 3,
    };

    static Dictionary<DateOnly, string> Days(JsonElement root, string member) =>
        root.GetProperty(member).EnumerateObject().ToDictionary(
            p => DateOnly.ParseExact(p.Name, "yyyy-MM-dd", CultureInfo.InvariantCulture), p => p.Value.GetString()!);

    static bool Weekend(DateOnly d) => d.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    [Theory]
    [InlineData(2026, 248)]
    [InlineData(2027, 248)]
    public void Each_year_has_its_working_days_and_every_break_its_make_up_days(int year, int workingDays)
    {
        var text = File.ReadAllText(Path.Combine(Art.ArtPaths.Root, "content", HolidayCalendar.RelativePath));
        using var doc = JsonDocument.Parse(text);
        var holidays = Days(doc.RootElement, "holidays").Where(d => d.Key.Year == year).ToList();
        var workdays = Days(doc.RootElement, "workdays").Where(d => d.Key.Year == year).ToList();
        Assert.NotEmpty(holidays);

        foreach (var (festival, statutory) in StatutoryDays)
        {
            var rest = holidays.Where(h => h.Value == festival).Select(h => h.Key).Order().ToList();
            Assert.True(rest.Count > 0, $"{year}: no {festival}");
            // One break of days in a row.
            Assert.Equal(rest[0].AddDays(rest.Count - 1), rest[^1]);
            var madeUp = workdays.Where(w => w.Value.Contains(festival, StringComparison.Ordinal)).Select(w => w.Key).ToList();
            Assert.All(madeUp, d => Assert.True(Weekend(d), $"{d}: a make-up day is a weekend day"));
            Assert.True(rest.Count(d => !Weekend(d)) - madeUp.Count == statutory,
                $"{year} {festival}: {rest.Count(d => !Weekend(d))} weekdays off, {madeUp.Count} weekend days worked, {statutory} statutory");
        }
        Assert.All(holidays, h => Assert.Contains(h.Value, StatutoryDays.Keys));
        Assert.All(workdays, w => Assert.Contains(StatutoryDays.Keys, f => w.Value.Contains(f, StringComparison.Ordinal)));

        // The server's own reading of the document gives the same count.
        var calendar = HolidayCalendar.Parse(text);
        int working = 0;
        for (var d = new DateOnly(year, 1, 1); d.Year == year; d = d.AddDays(1))
            if (calendar.Describe(d).Type == HolidayCalendar.WorkingDay) working++;
        Assert.Equal(workingDays, working);
    }
}
