/*
 * Checks that assets are found by path under the Resources folder, read as the requested type and
 * cached, and that bad paths and bad files end in null. The callback given to the engine scope
 * writes the fixture files, and the tests then go through the static Resources class. xUnit builds
 * a new instance for each test, so each has its own scope and files, and Dispose closes that
 * scope. One test registers a template built in code instead of reading a file.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

public sealed class ResourcesTests : IDisposable
{
    private readonly EngineScope _engine = new(assets =>
    {
        var res = Path.Combine(assets, "Resources");
        Write(res, "Config/TaskData.json", AssetFiles.Text("\uFEFF{\"tasks\":1}"));
        Write(res, "Config/Notes.txt", AssetFiles.Text("notes"));
        Write(res, "Config/Deep/Audio.db", AssetFiles.Text("deep"));
        Write(res, "UI/btn.png", AssetFiles.Png(8, 4));
        // The sidecar's name is the picture's full file name plus .json. Its values all differ
        // from the defaults that plain.png gets, so an ignored sidecar would show.
        Write(res, "UI/btn.png.json", AssetFiles.Text("{\"pivot\":[0,1],\"border\":[2,1,2,1],\"ppu\":200}"));
        Write(res, "UI/plain.png", AssetFiles.Png(3, 3));
        Write(res, "UI/broken.png", AssetFiles.Text("not a picture"));
        Write(res, "UI/badmeta.png", AssetFiles.Png(2, 2));
        // Well-formed JSON with a word where the pivot needs numbers, so it is the value that
        // fails and not the parsing.
        Write(res, "UI/badmeta.png.json", AssetFiles.Text("{\"pivot\":[\"left\"]}"));
        Write(res, "Sounds/click.wav", AssetFiles.Wav(441));
        // Larger than the start the loader reads for a PNG's header: a noisy PNG, a broken one as long, and a JPEG
        // whose size comes after 80 KB of metadata.
        var noise = new Random(7);
        // Random colours hardly compress: 200 x 150 pixels with three random bytes each keep the
        // file near 90 KB. The fixed seed makes it the same on each run.
        Write(res, "Big/noise.png", AssetFiles.Png(200, 150, (_, _) => [(byte)noise.Next(256), (byte)noise.Next(256), (byte)noise.Next(256), 255]));
        Write(res, "Big/photo.jpg", AssetFiles.JpegWithMetadata(40, 30, metadataBytes: 80_000));
        // All zeros, so it lacks even the PNG signature.
        Write(res, "Big/broken.png", new byte[100_000]);
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
    });

    public void Dispose() => _engine.Dispose();

    private static void Write(string root, string rel, byte[] data)
    {
        var p = Path.Combine(root, rel);
        // WriteAllBytes does not create missing folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, data);
    }

    [Fact]
    public void Documents_pictures_and_sounds_load_by_path_without_extension_and_are_cached()
    {
        var doc = Resources.Load<TextAsset>("Config/TaskData")!;
        Assert.Equal("{\"tasks\":1}", doc.text); // byte-order mark dropped
        Assert.Equal("TaskData", doc.name);
        Assert.Same(doc, Resources.Load<TextAsset>("Config/TaskData"));
        Assert.Equal("deep", Resources.Load<TextAsset>("Config/Deep/Audio")!.text);

        var sprite = Resources.Load<Sprite>("UI/btn")!;
        Assert.Equal((new Vector2(0, 1), new Vector4(2, 1, 2, 1), 200f, new Vector2(8, 4)), (sprite.pivot, sprite.border, sprite.pixelsPerUnit, sprite.nativeSize));
        var tex = Resources.Load<Texture2D>("UI/btn")!;
        // The sprite and the texture loaded from one path share a single texture object.
        Assert.Same(tex, sprite.texture);
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))tex.GetPixel32(0, tex.height - 1)); // top-left pixel of the file
        // Rows count from the bottom: in this picture of height 4, y = 3 is the file's top row and
        // y = 0 its last.
        Assert.Equal((0, 0, 255, 128), ((int, int, int, int))tex.GetPixel32(0, 0));

        var plain = Resources.Load<Sprite>("UI/plain")!;
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector4.Zero, 100f), (plain.pivot, plain.border, plain.pixelsPerUnit));

        var clip = Resources.Load<AudioClip>("Sounds/click")!;
        Assert.Equal((441, 22050), (clip.samples, clip.frequency));
        // Without a type argument the file decides the type, and a picture comes back as a
        // texture, not a sprite.
        Assert.IsType<Texture2D>(Resources.Load("UI/plain"));
        Assert.IsType<AudioClip>(Resources.Load("Sounds/click"));
    }

    /// <summary>
    /// The last path would resolve to the existing Config/Notes.txt if its dots were followed, so
    /// null there means the path was refused, not that the file was missing.
    /// </summary>
    [Theory]
    [InlineData("Config/Missing")]
    [InlineData("Nowhere/At/All")]
    [InlineData("")]
    [InlineData("../assets/Resources/Config/Notes")]
    [InlineData("/etc/passwd")]
    [InlineData("Config/../Config/Notes")]
    public void Missing_or_escaping_paths_give_null(string path)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load(path));
    }

    [Fact]
    public void A_file_of_the_wrong_kind_or_a_broken_picture_gives_null_and_a_bad_sidecar_the_defaults()
    {
        Assert.Null(Resources.Load<Sprite>("Config/Notes"));
        Assert.Null(Resources.Load<AudioClip>("UI/plain"));
        Assert.Null(Resources.Load<TextAsset>("UI/plain"));
        Assert.Null(Resources.Load<Sprite>("UI/broken"));
        Assert.True(_engine.Log.HasError("could not be decoded"));
        // A bad sidecar does not cost the picture: the sprite still loads with the centred default
        // pivot, and the logged error names it.
        var s = Resources.Load<Sprite>("UI/badmeta")!;
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
        Assert.True(_engine.Log.HasError("badmeta"));
    }

    [Fact]
    public void A_picture_longer_than_its_header_is_known_by_its_size_and_read_whole_when_drawn()
    {
        var noise = Resources.Load<Texture2D>("Big/noise")!;
        Assert.Equal((200, 150), (noise.width, noise.height));
        var expected = Texture2D.Decode(File.ReadAllBytes(Path.Combine(Resources.RootDirectory, "Big", "noise.png")), "noise")!;
        // Rgba must match a decode of the complete file, which pixels made from only the first
        // part of it could not.
        Assert.Equal(expected.Rgba, noise.Rgba);
        var photo = Resources.Load<Sprite>("Big/photo")!;
        Assert.Equal((40, 30), (photo.texture.width, photo.texture.height));
        // Four bytes per pixel: 40 x 30 x 4 = 4800.
        Assert.Equal(40 * 30 * 4, photo.texture.Rgba.Length);
        Assert.False(_engine.Log.HasError("photo"));
        Assert.Null(Resources.Load<Texture2D>("Big/broken"));
        // Exactly one error may mention the file, so a failed load must not report it twice.
        Assert.Single(_engine.Log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAll_walks_a_folder_in_path_order()
    {
        // Subfolders are included and the order follows the paths, not the texts: Deep/Audio,
        // Notes, TaskData.
        Assert.Equal(["deep", "notes", "{\"tasks\":1}"], Resources.LoadAll<TextAsset>("Config").Select(t => t.text));
        // The undecodable broken.png is left out of the list instead of appearing as null.
        Assert.Equal(["badmeta", "btn", "plain"], Resources.LoadAll<Sprite>("UI").Select(s => s.name));
        Assert.Empty(Resources.LoadAll<TextAsset>("Nope"));
    }

    /// <summary>
    /// Counts its Awake calls, to tell a dormant object from a live one, and holds a reference to
    /// another component, to show where a copy's references lead.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public Marker? Partner;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void A_template_gives_one_dormant_prototype_whose_copies_live_in_the_scene()
    {
        int built = 0;
        Resources.RegisterTemplate("Prefebs/UI/FinishUIPanel", () =>
        {
            built++;
            var root = new GameObject("FinishUIPanel");
            var next = new GameObject("nextBtn");
            next.transform.SetParent(root.transform, false);
            // The reference stays inside the object tree, so a copy has to redirect it to its own
            // child.
            root.AddComponent<Marker>().Partner = next.AddComponent<Marker>();
            return root;
        });

        var proto = Resources.Load<GameObject>("Prefebs/UI/FinishUIPanel")!;
        Assert.Same(proto, Resources.Load<GameObject>("Prefebs/UI/FinishUIPanel"));
        Assert.Equal(1, built);
        // The prototype is built but has not woken, and the scene search below does not find it.
        Assert.Equal(0, proto.GetComponent<Marker>()!.Awakes);
        Assert.Null(GameObject.Find("FinishUIPanel"));
        // Asking for a component type returns the one on the prototype's root.
        Assert.NotNull(Resources.Load<Marker>("Prefebs/UI/FinishUIPanel"));

        var copy = EngineObject.Instantiate(proto);
        _engine.Step();
        var found = GameObject.Find("FinishUIPanel/nextBtn");
        Assert.NotNull(found);
        // The child found in the scene belongs to the copy, so equality shows that Partner was
        // redirected and does not still point into the prototype.
        Assert.Same(found!.GetComponent<Marker>(), copy.GetComponent<Marker>()!.Partner);
        Assert.Equal(1, copy.GetComponent<Marker>()!.Awakes);
        // Registered templates take part in folder listings too, though no such folder exists on
        // disk.
        Assert.Contains(proto, Resources.LoadAll<GameObject>("Prefebs"));
        Assert.Null(Resources.Load<GameObject>("Prefebs/UI/Other"));
    }

    [Fact]
    public void The_folders_follow_the_engine_options()
    {
        Assert.Equal(_engine.DataDir, Application.persistentDataPath);
        Assert.Equal(Path.Combine(_engine.AssetsDir, "StreamingAssets"), Application.streamingAssetsPath);
    }
}
