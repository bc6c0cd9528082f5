using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tests.Services;

/// <summary>Decoded pixels and samples of shipped files are let go once the screen or the sound device has them, and come back from the file.</summary>
public sealed class ShippedAssetMemoryTests : IDisposable
{
    private readonly EngineScope _engine = new(assets =>
    {
        var ui = Path.Combine(assets, "Resources", "UI");
        Directory.CreateDirectory(ui);
        File.WriteAllBytes(Path.Combine(ui, "btn.png"), AssetFiles.Png(8, 4));
        File.WriteAllBytes(Path.Combine(ui, "panel.png"), AssetFiles.Png(6, 6));
        File.WriteAllBytes(Path.Combine(ui, "gone.png"), AssetFiles.Png(5, 5));
        var cut = AssetFiles.Png(40, 30);
        File.WriteAllBytes(Path.Combine(ui, "cut.png"), cut[..(cut.Length / 2)]);   // the header, half the pixels
        File.WriteAllBytes(Path.Combine(ui, "bomb.png"), PictureLimitTests.Claiming(9000, 9000));
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "Audio"));
        File.WriteAllBytes(Path.Combine(assets, "Resources", "Audio", "bgm.wav"), AssetFiles.Wav(300));
    });

    public void Dispose() => _engine.Dispose();

    private string ResourceFile(string name) => Path.Combine(_engine.AssetsDir, "Resources", "UI", name);

    [Fact]
    public void A_shipped_picture_drops_its_pixels_after_upload_and_reads_the_same_ones_again()
    {
        var tex = Resources.Load<Texture2D>("UI/btn")!;
        Assert.Equal((8, 4), (tex.width, tex.height));
        Assert.False(tex.HoldsPixels);                 // known by its header until it is first drawn
        var before = (byte[])tex.PixelsForReading().Clone();
        tex.PixelsUploaded();
        Assert.False(tex.HoldsPixels);

        // Sampling (and a second upload after the screen's copy was freed) reads the file again.
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))tex.GetPixel32(0, tex.height - 1));
        Assert.True(tex.HoldsPixels);
        Assert.Equal(before, tex.PixelsForReading());
        Assert.Same(tex, Resources.Load<Sprite>("UI/btn")!.texture);
        Assert.Empty(_engine.Log.Errors);
    }

    [Fact]
    public void Pixels_someone_can_change_stay_in_memory()
    {
        // Taken by a caller (who may write to them), or changed and applied: the only copy, so never dropped.
        var taken = Resources.Load<Texture2D>("UI/panel")!;
        taken.Rgba[0] = 7;
        taken.PixelsUploaded();
        Assert.True(taken.HoldsPixels);
        Assert.Equal(7, taken.Rgba[0]);

        var applied = Resources.Load<Texture2D>("UI/btn")!;
        applied.PixelsUploaded();
        applied.Apply();
        applied.PixelsUploaded();
        Assert.True(applied.HoldsPixels);

        // Made in memory: nothing to read them back from.
        var made = new Texture2D(2, 2, new byte[16], "made");
        made.PixelsUploaded();
        Assert.True(made.HoldsPixels);
    }

    [Fact]
    public void A_picture_whose_pixels_are_cut_short_loads_by_its_header_and_draws_see_through_with_one_error()
    {
        var sprite = Resources.Load<Sprite>("UI/cut")!;
        Assert.Equal((40, 30), (sprite.texture.width, sprite.texture.height));
        Assert.Empty(_engine.Log.Errors);
        Assert.Equal(0, sprite.texture.GetPixel32(0, 0).a);
        Assert.Equal(40 * 30 * 4, sprite.texture.PixelsForReading().Length);
        Assert.Single(_engine.Log.Errors, e => e.Contains("cut") && e.Contains("see-through"));
    }

    [Fact]
    public void A_shipped_picture_whose_header_passes_the_pixel_limit_is_refused_when_it_loads_and_never_drawn_at_that_size()
    {
        // A header known before the pixels are decoded must be held to the same limit as a decode: drawing this
        // one would otherwise make 324 MB of see-through pixels.
        Assert.Null(Resources.Load<Sprite>("UI/bomb"));
        Assert.Single(_engine.Log.Errors, e => e.Contains($"bomb could not be decoded: it is 9000x9000, over the limit of {Texture2D.DefaultMaxDecodePixels} pixels"));
    }

    [Fact]
    public void A_file_gone_after_upload_gives_a_see_through_picture_of_the_same_size_and_one_error()
    {
        var tex = Resources.Load<Texture2D>("UI/gone")!;
        tex.PixelsUploaded();
        File.Delete(ResourceFile("gone.png"));

        Assert.Equal(0, tex.GetPixel32(0, 0).a);
        Assert.Equal(5 * 5 * 4, tex.PixelsForReading().Length);
        tex.PixelsUploaded();                     // no source any more: kept, not read again
        Assert.True(tex.HoldsPixels);
        Assert.Single(_engine.Log.Errors, e => e.Contains("gone") && e.Contains("see-through"));
    }

    [Fact]
    public void A_shipped_sound_drops_its_samples_once_the_device_has_them_and_keeps_its_length()
    {
        var clip = Resources.Load<AudioClip>("Audio/bgm")!;
        Assert.False(clip.HoldsSamples);                // known by its header until a device wants the samples
        Assert.Equal(300f / 22050, clip.length, 5);
        var before = (short[])clip.Pcm.Clone();
        clip.SamplesUploaded();
        Assert.False(clip.HoldsSamples);
        Assert.Equal((300, 1), (clip.samples, clip.channels));
        Assert.Equal(before, clip.Pcm);                 // a second device (or backend) reads the file again

        File.Delete(Path.Combine(_engine.AssetsDir, "Resources", "Audio", "bgm.wav"));
        clip.SamplesUploaded();
        Assert.Equal(new short[300], clip.Pcm);         // gone: silence of the same length, one error
        Assert.Single(_engine.Log.Errors, e => e.Contains("bgm") && e.Contains("silent"));

        var made = AudioClip.Create("tone", new short[] { 1, 2 }, 1, 8000)!;
        made.SamplesUploaded();
        Assert.True(made.HoldsSamples);                 // nothing to read it back from
    }
}
