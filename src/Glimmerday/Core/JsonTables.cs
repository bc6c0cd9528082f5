using System.Text.Json;

namespace Glimmerday.Core;

/// <summary>
/// The serializer builds a plan for each type it reads the first time it meets it, by reflection, and its very first
/// use sets up its built-in converters besides: together about a tenth of a second for the start-up's tables. A
/// table's owner can have that done ahead on a worker; the plan is kept in the options, so the real read later finds
/// it (two threads asking at once is safe: the serializer's caches are built for it).
/// </summary>
public static class JsonTables
{
    public static void Prepare<T>(JsonSerializerOptions options)
    {
        // A read of one empty row walks every step a real table takes: the list, the row's constructor and members.
        try { JsonSerializer.Deserialize<T>("[{}]", options); }
        catch (JsonException) { }
        catch (NotSupportedException) { }
    }
}
