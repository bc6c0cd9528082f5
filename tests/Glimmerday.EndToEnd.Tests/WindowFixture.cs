/*
 * Starts or reuses the display when the fixture is built, and hands out named folders under one
 * uniquely named temporary root.
 */
namespace Glimmerday.EndToEnd.Tests;

/// <summary>One display for all window tests, and a scratch folder removed afterwards.</summary>
public sealed class WindowFixture : IDisposable
{
    public XvfbDisplay Display { get; } = XvfbDisplay.StartOrReuse();
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "glimmerday-e2e-" + Guid.NewGuid().ToString("N"));

    public string NewWorkDir(string name)
    {
        var dir = Path.Combine(Root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        Display.Dispose();
        // Root exists only after NewWorkDir has run; without it Delete throws a
        // DirectoryNotFoundException, which the IOException catch covers.
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
