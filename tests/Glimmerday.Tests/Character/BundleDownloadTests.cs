/*
 * Serves renamed copies of a shipped character's bundles from a local server and checks that a
 * character is built from them. PrefetchBundles downloads first, then Init builds the figure from
 * what GameAssets already holds. The server's hit counts tell a reused bundle from one fetched
 * again.
 */
using System.IO.Compression;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Prefabs;
using Glimmerday.Tests.Core;
using Glimmerday.Tests.Game;

namespace Glimmerday.Tests.Character;

/// <summary>A character that does not ship with the game, fetched from a real server on 127.0.0.1.</summary>
public class CharacterBundleDownloadTests
{
    /// <summary>Girl 2's shipped bundle with every "2" in its entry names turned into "3": a third girl.</summary>
    private static byte[] Renamed(string bundle)
    {
        using var source = ZipFile.OpenRead(Path.Combine(FoundationHost.AssetsDir, "StreamingAssets", "Android", bundle));
        using var output = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // ToArray. The last argument keeps the output stream open after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, true))
        {
            foreach (var entry in source.Entries)
            {
                // Only the name changes; the content is copied as it is, and an entry without that
                // text keeps its name.
                var copy = zip.CreateEntry(entry.FullName.Replace("huazhuang-renwu2", "huazhuang-renwu3"));
                using var from = entry.Open();
                using var to = copy.Open();
                from.CopyTo(to);
            }
        }
        return output.ToArray();
    }

    [Fact]
    public void The_change_of_character_prefetches_the_bundles_the_figure_loads_and_the_build_uses_them()
    {
        using var server = new ScriptedServer();
        foreach (var name in new[] { "character2", "character2cloths", "character2ui" })
            server.Ok("bundles/" + name.Replace('2', '3'), Renamed(name));
        using var game = new GameTestHost(new Dictionary<string, string> { ["AssetBundleUrl"] = server.Url("bundles/") });
        // Clears what earlier tests left in the singletons, and must come before the loaders are
        // added.
        FoundationHost.ResetSingletons();
        var downloader = new GameObject("DataDownLoader");
        downloader.AddComponent<AsyncTaskLoader>();
        downloader.AddComponent<DataDownLoader>();

        Glimmerday.Characters.Character.PrefetchBundles("3");
        Assert.True(game.StepUntilAnswered(() => GameAssets.getAsset("character3") != null && GameAssets.getAsset("character3ui") != null && GameAssets.getAsset("character3cloths") != null, 10f));
        // The singular name is a different path from character3cloths, and prefetching must not
        // ask for it.
        Assert.Equal(0, server.Hits("bundles/character3cloth"));

        var girl = EngineObject.Instantiate(Resources.Load<GameObject>(CharacterTemplate.Path)!).GetComponent<Glimmerday.Characters.Character>()!;
        int ready = 0;
        girl.Init("3", () => ready++);
        Assert.True(game.StepUntilAnswered(() => ready > 0 && girl.characterUIAssetbundle != null, 10f));
        Assert.True(girl.isBuilt);
        Assert.False(girl.loadFailed);
        Assert.Equal(16, girl.CharacterSlots.Count);
        Assert.Equal(30, girl.GetItemData("lianyiqun4")!.cost);
        // One hit per bundle after both the prefetch and Init shows that the build made no second
        // request.
        foreach (var name in Glimmerday.Characters.Character.BundleNames("3")) Assert.Equal(1, server.Hits("bundles/" + name));
        FoundationHost.ResetSingletons();
    }
}
