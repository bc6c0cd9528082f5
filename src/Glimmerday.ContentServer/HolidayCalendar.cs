using System.Globalization;
using System.Text.Json;

namespace Glimmerday.ContentServer;

/// <summary>
/// The holiday calendar document (content/holiday/calendar.json): public holidays and the weekend days that are
/// working days in their place. Every other Saturday and Sunday is a rest day, every other day a working day.
/// </summary>
public sealed class HolidayCalendar
{
    public const string RelativePath = "holiday/calendar.json";

    /// <summary>0 a working day, 1 a weekend rest day, 2 a public holiday (the answer's "type").</summary>
    public const int WorkingDay = 0, Weekend = 1, Holiday = 2;

    readonly Dictionary<DateOnly, string> _holidays;
    readonly Dictionary<DateOnly, string> _workdays;

    HolidayCalendar(Dictionary<DateOnly, string> holidays, Dictionary<DateOnly, string> workdays)
    {
        _holidays = holidays;
        _workdays = workdays;
    }

    /// <summary>Reads the calendar; throws <see cref="FormatException"/> for a document that is not one.</summary>
    public static HolidayCalendar Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the calendar is a JSON object");
        return new HolidayCalendar(Days(doc.RootElement, "holidays"), Days(doc.RootElement, "workdays"));
    }

    static Dictionary<DateOnly, string> Days(JsonElement root, string member)
    {
        var days = new Dictionary<DateOnly, string>();
        if (!root.TryGetProperty(member, out var list)) return days;
        if (list.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{member}\" maps dates to names");
        foreach (var day in list.EnumerateObject())
        {
            if (!DateOnly.TryParseExact(day.Name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                throw new FormatException($"\"{day.Name}\" is not a yyyy-MM-dd date");
            days[date] = day.Value.ValueKind == JsonValueKind.String ? day.Value.GetString() ?? "" : "";
        }
        return days;
    }

    /// <summary>The day's type, its weekday numbered 1 (Monday) to 7 (Sunday), and its name.</summary>
    public (int Type, int Week, string Name) Describe(DateOnly date)
    {
        int week = date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;
        if (_holidays.TryGetValue(date, out var holiday)) return (Holiday, week, holiday);
        if (_workdays.TryGetValue(date, out var workday)) return (WorkingDay, week, workday);
        var dayName = CultureInfo.InvariantCulture.DateTimeFormat.GetDayName(date.DayOfWeek);
        return (week >= 6 ? Weekend : WorkingDay, week, dayName);
    }
}
