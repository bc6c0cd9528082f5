using Glimmerday.AssetForge;

// Usage: AssetForge [--out DIR]
// Without --out the assets are written into the repository the tool is run from.
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else
    {
        Console.Error.WriteLine($"AssetForge: unknown argument '{args[i]}'. Usage: AssetForge [--out DIR]");
        return 2;
    }
}
outDir ??= Forge.FindRepositoryRoot();
if (outDir is null)
{
    Console.Error.WriteLine("AssetForge: could not find the repository (Glimmerday.sln); pass --out DIR.");
    return 2;
}
var watch = System.Diagnostics.Stopwatch.StartNew();
var written = Forge.Run(outDir);
Console.WriteLine($"AssetForge: wrote {written.Count} files into {Path.GetFullPath(outDir)} in {watch.Elapsed.TotalSeconds:0.0} s");
return 0;
