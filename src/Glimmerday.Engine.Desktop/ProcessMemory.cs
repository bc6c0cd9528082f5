using System.Globalization;

namespace Glimmerday.Engine.Desktop;

/// <summary>The process's resident memory now and at its highest, as the system counts it.</summary>
public static class ProcessMemory
{
    public static double ResidentMegabytes() => ReadStatus("VmRSS:") ?? Environment.WorkingSet / 1048576.0;

    public static double? PeakResidentMegabytes() => ReadStatus("VmHWM:");

    public static string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"process memory: rss={ResidentMegabytes():0}MB peak={PeakResidentMegabytes() ?? ResidentMegabytes():0}MB managed={GC.GetTotalMemory(false) / 1048576.0:0}MB");

    private static double? ReadStatus(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                var parts = line[key.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return double.Parse(parts[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
