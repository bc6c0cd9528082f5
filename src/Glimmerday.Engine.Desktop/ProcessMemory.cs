using System.Globalization;

namespace Glimmerday.Engine.Desktop;

/// <summary>The process's resident memory now and at its highest, as the system counts it.</summary>
public static class ProcessMemory
{
    public static double ResidentMegabytes() => ReadStatus("VmRSS:") ?? Environment.WorkingSet / 1048576.0;

    public static double? PeakResidentMegabytes() => ReadStatus("VmHWM:");

    public static string Summary()
    {
        double rss = ResidentMegabytes();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"process memory: rss={rss:0}MB peak={PeakResidentMegabytes() ?? rss:0}MB managed={GC.GetTotalMemory(false) / 1048576.0:0}MB");
        if (ReadMappings() is { } maps)
        {
            double renderer = RendererCodeMegabytes(maps);
            line += string.Create(CultureInfo.InvariantCulture, $" renderer_code={renderer:0}MB own={rss - renderer:0}MB");
        }
        return line;
    }

    /// <summary>
    /// Resident pages of the graphics driver's own code and data files (the GL libraries, the driver, and the LLVM
    /// a software renderer compiles its shaders with): memory the process has whatever the game draws. What the
    /// driver allocates (our textures among it) is in the heap and is not counted here.
    /// </summary>
    public static double RendererCodeMegabytes(string smaps)
    {
        long kb = 0;
        bool renderer = false;
        foreach (var line in smaps.AsSpan().EnumerateLines())
        {
            if (line.Length > 0 && IsMappingHeader(line)) { renderer = IsRendererFile(line); continue; }
            if (renderer && line.StartsWith("Rss:"))
            {
                var number = line["Rss:".Length..].Trim();
                int space = number.IndexOf(' ');
                if (long.TryParse(space < 0 ? number : number[..space], NumberStyles.None, CultureInfo.InvariantCulture, out long v)) kb += v;
            }
        }
        return kb / 1024.0;
    }

    // "7f12a000-7f12b000 r-xp 00000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
    private static bool IsMappingHeader(ReadOnlySpan<char> line)
    {
        int dash = line.IndexOf('-');
        return dash > 0 && line.IndexOf(' ') > dash && Uri.IsHexDigit(line[0]);
    }

    private static readonly string[] RendererFiles = ["libLLVM", "_dri.so", "libgallium", "libGLX", "libGL.so", "libglapi", "libEGL", "libGLdispatch", "libdrm", "libz3"];

    private static bool IsRendererFile(ReadOnlySpan<char> header)
    {
        int slash = header.LastIndexOf('/');
        if (slash < 0) return false;
        var file = header[(slash + 1)..];
        foreach (var name in RendererFiles)
            if (file.Contains(name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string? ReadMappings()
    {
        try { return File.ReadAllText("/proc/self/smaps"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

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
