namespace Glimmerday.Engine.Storage;

/// <summary>
/// Whole small files written aside and renamed over the old one, so a reader (or a killed run) finds the old file or
/// the new one, never half of one. A write that fails, on a full disk say, removes what it left aside and throws on.
/// </summary>
public static class FileReplace
{
    public static void WriteAllText(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes a file if it is there; a file that cannot be removed is left as it is.</summary>
    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
