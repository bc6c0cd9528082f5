/*
 * Holds the committed art and sound to what the forge produces and the game needs. One test runs
 * the forge into a temporary folder and compares the results byte for byte; the others read only
 * the committed resources, so they say nothing about whether those are up to date. Their
 * expectations come from names written out here, from the story configs or from the pictures' JSON
 * sidecars.
 */
using Glimmerday.AssetForge;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Art;

public class ForgeOutputTests
{
    [Fact]
    public void CommittedOutputs_MatchAFreshRun_ByteForByte()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-forge-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The returned paths are relative, so one entry finds both the fresh file under dir
            // and the committed one under ArtPaths.Root.
            var written = Forge.Run(dir);
            Assert.NotEmpty(written);
            Assert.Equal(written.Count, written.Distinct().Count());
            var stale = new List<string>();
            foreach (var rel in written)
            {
                var committed = Path.Combine(ArtPaths.Root, rel);
                // A file that was never committed counts as stale too, and is tested for first
                // because reading it would throw.
                if (!File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, rel))))
                    stale.Add(rel);
            }
            Assert.True(stale.Count == 0, "out of date (run `dotnet run --project tools/AssetForge`): " + string.Join(", ", stale.Take(20)));

            // The committed fonts count too: they ship with the art.
            long total = written.Sum(rel => new FileInfo(Path.Combine(dir, rel)).Length)
                + Directory.GetFiles(Path.Combine(ArtPaths.Root, "assets", "fonts")).Sum(f => new FileInfo(f).Length);
            Assert.True(total < 40L * 1024 * 1024, $"art and sound take {total / 1048576.0:0.0} MB");
        }
        finally
        {
            // Runs after a failed assertion as well. The check covers a forge that stopped before
            // creating the folder, where Delete would throw and hide the first error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void EveryTileKind_HasItsPicture_AndTheEmptySlotIsFullyTransparent()
    {
        // Level maps name the tiles, so the names are written out here rather than read from the forge.
        string[] fruits =
        {
            "orange", "strawberry", "grape", "watermelon", "banana", "apple", "cherry", "longan", "peach", "pear",
            "durian", "avocado", "pomegranate", "carambola", "coconut",
        };
        foreach (var fruit in fruits)
        {
            var (w, h) = Png.Size(Path.Combine(ArtPaths.Resources, "ZenMatch", "fruits_" + fruit + ".png"));
            Assert.Equal((332, 332), (w, h)); // 166 board units at twice the resolution
        }
        // Order matters here as well, since the two sequences are compared element by element.
        Assert.Equal(fruits, TileForge.Fruits);
        var empty = Glimmerday.Engine.Assets.Texture2D.Decode(File.ReadAllBytes(Path.Combine(ArtPaths.Resources, "ZenMatch", "null.png")), "null");
        Assert.NotNull(empty);
        // Visits the alpha bytes only: 3, 7, 11 and so on.
        for (int i = 3; i < empty!.Rgba.Length; i += 4) Assert.Equal(0, empty.Rgba[i]);
    }

    [Fact]
    public void EveryStoryBackground_HasItsBlurredCompanion_ForTheSidesOfAWideWindow()
    {
        // Without one, a landscape window framed that scene (and the home of a heroine whose room is downloaded)
        // with the first heroine's pink bedroom.
        var named = Directory.GetFiles(Path.Combine(ArtPaths.Resources, "Config", "storyShow"), "*.json")
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"BackgroundSpriteName\"\\s*:\\s*\"([^\"]+)\"")
                .Select(m => m.Groups[1].Value))
            .Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        // Without a name known to be there, a pattern that matched nothing would leave the list
        // empty and the loop below would pass unchecked.
        Assert.Contains("Background/NightGarden", named);
        foreach (var background in named)
        {
            // Only the last part of the name is used: Background/NightGarden needs NightGarden.png
            // in the Side folder.
            var side = Path.Combine(ArtPaths.Resources, "Background", "Side", Path.GetFileName(background) + ".png");
            Assert.True(File.Exists(side), background + " has no blurred companion at " + side);
        }
    }

    [Fact]
    public void EveryNineSliceBorder_FitsInsideItsPicture()
    {
        var sidecars = Directory.GetFiles(ArtPaths.Resources, "*.png.json", SearchOption.AllDirectories);
        Assert.NotEmpty(sidecars);
        foreach (var file in sidecars)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // Cutting off the last extension leads from button.png.json to button.png.
            var (w, h) = Png.Size(file[..^".json".Length]);
            if (doc.RootElement.TryGetProperty("border", out var border))
            {
                var b = border.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                Assert.Equal(4, b.Length);
                // Entries 0 and 2 share the width, 1 and 3 the height. The comparison is strict:
                // 40 and 60 in a picture 100 wide leave nothing to stretch, so they fail.
                Assert.True(b[0] + b[2] < w && b[1] + b[3] < h, $"{Path.GetFileName(file)}: border {string.Join(",", b)} does not leave a middle in {w}x{h}");
            }
            if (doc.RootElement.TryGetProperty("pivot", out var pivot))
                Assert.All(pivot.EnumerateArray(), p => Assert.InRange(p.GetSingle(), 0f, 1f));
        }
    }
}
