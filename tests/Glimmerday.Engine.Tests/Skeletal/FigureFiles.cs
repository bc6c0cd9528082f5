using System.IO.Compression;
using Glimmerday.Engine.Tests.Services;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Tests.Skeletal;

/// <summary>
/// The fixture figure on disk: a temporary assets folder holding SpineAnim/doll/doll_SkeletonData.json and its
/// pictures, and the same files as a bundle.
/// </summary>
internal sealed class FigureFiles : IDisposable
{
    public const string Folder = "doll";
    public const string File = "doll_SkeletonData";

    // Picture name, size and colour; the body is red, the hand green so quads can be told apart.
    public static readonly (string Name, int W, int H, byte R, byte G, byte B)[] Pictures =
    [
        ("body", 20, 40, 255, 0, 0),
        ("body_blue", 22, 44, 0, 0, 255),
        ("hand_a", 10, 6, 0, 255, 0),
        ("hand_b", 8, 8, 0, 128, 0),
        ("hat", 30, 10, 255, 255, 0),
    ];

    public FigureFiles(params string[] leaveOut)
    {
        Root = Path.Combine(Path.GetTempPath(), "glimmerday-figure-" + Guid.NewGuid().ToString("N"));
        AssetsDir = Path.Combine(Root, "assets");
        DataDir = Path.Combine(Root, "data");
        var dir = Path.Combine(AssetsDir, "Resources", "SpineAnim", Folder);
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(DataDir);
        System.IO.File.WriteAllText(Path.Combine(dir, File + ".json"), SkeletonFixture.Json);
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var w = new StreamWriter(archive.CreateEntry(File + ".json").Open())) w.Write(SkeletonFixture.Json);
            foreach (var p in Pictures)
            {
                if (leaveOut.Contains(p.Name)) continue;
                var png = AssetFiles.SolidPng(p.W, p.H, p.R, p.G, p.B);
                System.IO.File.WriteAllBytes(Path.Combine(dir, p.Name + ".png"), png);
                using var e = archive.CreateEntry(p.Name + ".png").Open();
                e.Write(png);
            }
        }
        BundleBytes = zip.ToArray();
    }

    public string Root { get; }
    public string AssetsDir { get; }
    public string DataDir { get; }
    public byte[] BundleBytes { get; }

    public HeadlessHost Host()
    {
        var host = new HeadlessHost(DataDir, fixedStep: 1f / 60, assetsDir: AssetsDir);
        // Resource paths are the same in every fixture folder, so nothing cached by an earlier test may answer.
        Resources.ClearCache();
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
