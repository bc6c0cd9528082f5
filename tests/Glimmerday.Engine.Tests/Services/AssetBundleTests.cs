/*
 * Tests opening zip archives as asset bundles and reading typed assets from them. Bundles are
 * built in memory by AssetFiles and opened from bytes or from a file; the file route is
 * asynchronous and finishes only while the test pumps the engine. Failures are expected to appear
 * as a null bundle plus a log line or an error text, never as an exception. The last test also
 * switches on a static decoding flag, which it has to reset.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

public sealed class AssetBundleTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One entry of each kind the tests ask for. The .png.json entry describes the picture beside
    /// it, and the sprite takes its pivot, border and pixels per unit from there.
    /// </summary>
    private static byte[] CharacterBundle() => AssetFiles.Zip(
        ("skins/hair_01.png", AssetFiles.Png(4, 2)),
        ("skins/hair_01.png.json", AssetFiles.Text("{\"pivot\":[0.5,0],\"border\":[1,0,1,0],\"ppu\":50}")),
        ("figure/Girl.skel.json", AssetFiles.Text("{\"bones\":[]}")),
        ("locks.txt", AssetFiles.Text("a,b")),
        ("voice/hi.wav", AssetFiles.Wav(100)));

    [Fact]
    public void Assets_load_by_name_or_inner_path_as_the_asked_type()
    {
        var b = AssetBundle.LoadFromMemory(CharacterBundle(), "girl")!;
        Assert.NotNull(b);

        var sprite = b.LoadAsset<Sprite>("hair_01")!;
        // The native size stays in pixels, 4 by 2, and is not divided by the 50 pixels per unit.
        Assert.Equal((new Vector2(0.5f, 0f), new Vector4(1, 0, 1, 0), 50f, new Vector2(4, 2)), (sprite.pivot, sprite.border, sprite.pixelsPerUnit, sprite.nativeSize));
        // A short name and an inner path without its extension reach the same entry, and sprite
        // and texture requests share one decoded texture.
        Assert.Same(sprite.texture, b.LoadAsset<Texture2D>("skins/hair_01"));
        Assert.Same(sprite, b.LoadAsset<Sprite>("hair_01"));

        // Only the last extension is dropped: "Girl.skel.json" is known as "Girl.skel".
        Assert.Equal("{\"bones\":[]}", b.LoadAsset<TextAsset>("Girl.skel")!.text);
        Assert.Equal("a,b", b.LoadAsset<TextAsset>("locks")!.text);
        Assert.Equal(100, b.LoadAsset<AudioClip>("hi")!.samples);
        Assert.Null(b.LoadAsset<TextAsset>("hair_01")); // a picture is not a document
        Assert.Null(b.LoadAsset<Sprite>("nothing"));
        Assert.True(b.Contains("locks"));
        Assert.False(b.Contains("Nothing"));

        // The archive holds three text-like entries but two come back, because the sprite's
        // description is not offered as an asset of its own.
        Assert.Equal(["{\"bones\":[]}", "a,b"], b.LoadAllAssets<TextAsset>().Select(t => t.text));
        Assert.Single(b.LoadAllAssets<Sprite>());
        Assert.Contains(b, AssetBundle.GetAllLoadedAssetBundles());

        b.Unload(true);
        // After unloading, the bundle object can still be asked, but it answers null even for a
        // name it held before.
        Assert.Null(b.LoadAsset<TextAsset>("locks"));
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
    }

    public static TheoryData<string, byte[]> Broken
    {
        get
        {
            var good = CharacterBundle();
            // Works on a copy, because the same good bytes are sliced for the cases below.
            var flipped = (byte[])good.Clone();
            for (int i = 40; i < 120; i++) flipped[i] ^= 0x5A; // inside the first entry's compressed data
            // A zip keeps its directory at the end. The truncated and cut-off cases lose that,
            // while the damaged entry leaves it readable, so refusing that one takes a look at the
            // entries themselves when the bundle is opened.
            return new()
            {
                { "empty", [] },
                { "not a zip", AssetFiles.Text("<html>502 Bad Gateway</html>") },
                { "truncated", good[..(good.Length / 2)] },
                { "end cut off", good[..^10] },
                { "damaged entry", flipped },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_archive_fails_cleanly_with_a_log_line(string what, byte[] data)
    {
        Assert.Null(AssetBundle.LoadFromMemory(data, what));
        Assert.True(_engine.Log.HasError("could not be opened"), what);
    }

    [Fact]
    public void Opening_a_file_asynchronously_finishes_at_step_six_and_reports_failures()
    {
        var path = _engine.Dir.Write("bundles/girl.bundle", CharacterBundle());
        var op = AssetBundle.LoadFromFileAsync(path);
        int step = 0;
        // Subscribed before the first pump, so the step is recorded at the moment of completion.
        op.completed += _ => step = _engine.Context.CurrentStep;
        Assert.True(_engine.PumpUntil(() => op.isDone));
        Assert.Equal(6, step);
        Assert.Null(op.error);
        // The bundle is named after its file, without folder or extension.
        Assert.Equal("girl", op.assetBundle!.name);
        Assert.True(op.assetBundle.Contains("hair_01"));

        var missing = AssetBundle.LoadFromFileAsync(_engine.Dir.File("bundles/none.bundle"));
        Assert.True(_engine.PumpUntil(() => missing.isDone));
        Assert.Null(missing.assetBundle);
        Assert.NotNull(missing.error);

        // Too large for one array (a sparse file costs no disk): the read fails in a way no file call reports,
        // and the operation must end all the same.
        var huge = _engine.Dir.File("bundles/huge.bundle");
        // 3L << 30 is 3 GiB, or 3,221,225,472 bytes, above the roughly 2,147 million a byte array
        // can hold. The long literal matters: the same shift on an int would overflow.
        using (var fs = File.Create(huge)) fs.SetLength(3L << 30);
        var tooLarge = AssetBundle.LoadFromFileAsync(huge);
        Assert.True(_engine.PumpUntil(() => tooLarge.isDone), "opening a file too large for memory never ended");
        Assert.Null(tooLarge.assetBundle);
        Assert.NotNull(tooLarge.error);
    }

    [Fact]
    public void Pictures_decoded_ahead_are_the_ones_the_bundle_then_gives_and_only_where_the_host_draws_ahead()
    {
        // The third entry is a .png that holds plain text. Decoding it logs an error, which is how
        // the test can tell that decoding has taken place.
        var b = AssetBundle.LoadFromMemory(AssetFiles.Zip(
            ("skins/hair_01.png", AssetFiles.Png(4, 2)), ("skins/hair_02.png", AssetFiles.Png(3, 3)), ("broken.png", AssetFiles.Text("no"))), "girl")!;
        b.DecodePicturesAhead();
        // Gives a background decode time to show itself; without the wait the check below could
        // pass too early.
        Thread.Sleep(50);
        Assert.False(_engine.Log.HasError("broken")); // headless: nothing is decoded ahead
        Texture2D.DecodeAheadOfDrawing = true;
        try
        {
            // Nothing is pumped from here on, so the error has to come from work done off this
            // thread. The deadline stops the test from hanging if it never does.
            b.DecodePicturesAhead();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!_engine.Log.HasError("broken") && DateTime.UtcNow < deadline) Thread.Sleep(10);
            Assert.True(_engine.Log.HasError("broken"));
            var texture = b.LoadAsset<Texture2D>("hair_02")!;
            Assert.Equal((3, 3), (texture.width, texture.height));
            Assert.Same(texture, b.LoadAsset<Sprite>("hair_02")!.texture);
            Assert.True(texture.HoldsPixels);
        }
        finally { Texture2D.DecodeAheadOfDrawing = false; }
    }
}
