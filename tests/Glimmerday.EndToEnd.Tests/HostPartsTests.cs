/*
 * Exercises the host's parts by direct calls inside the test process: frame statistics, atlas
 * packing, deferred font loading, draw failure handling, exit codes, window placement, and the
 * choice of sound device and data folder. The tests share no state; each builds its own objects,
 * and those that write files do so in a temporary folder named with a fresh GUID. Where an answer
 * depends on the machine, the environment, the files and the home folder are passed in as
 * arguments, so the real system does not decide the result. The two font tests read the engine's
 * own font assets, and a small counting loader shows when a font is really opened.
 */
using Glimmerday.Engine.Desktop;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Typography;

namespace Glimmerday.EndToEnd.Tests;

public class HostPartsTests
{
    [Fact]
    public void Frame_statistics_keep_the_last_window_of_frames()
    {
        // The old and new frames differ in three arguments: submission time, the fourth argument
        // and the timestamp. A single old frame left in the window would therefore disturb at
        // least one of the figures checked below.
        var stats = new FrameStats();
        // 100 slow frames that should have rolled out, then 600 frames of 1..600 µs of submission.
        for (int i = 0; i < 100; i++) stats.Record(0, 0, 50, 1000, 0, 1, i);
        for (int i = 1; i <= FrameStats.Window; i++) stats.Record(0, 0, i / 1000.0, 0, 0, 1, 100 + i / 60.0);

        // Both percentiles are values that were recorded, not averages of neighbours. Of 600
        // sorted times the 300th is 0.300 ms and the 594th is 0.594 ms; interpolating the median
        // would give 0.3005 and fail at six decimals.
        var (median, p99) = stats.CpuPercentiles();
        Assert.Equal(0.300, median, 6);
        Assert.Equal(0.594, p99, 6);
        // Only the old frames passed 1000 as the fourth argument, so exactly 0 means that none of
        // them is still counted.
        Assert.Equal(0, stats.AllocatedPerFrame());
        // The new timestamps lie 1/60 s apart while the old ones were a whole second apart, so the
        // rate holds only if it is measured over the new frames.
        Assert.Equal(60, stats.Fps(), 1);
    }

    [Theory]
    // A small first page holds small pictures; one of the largest the atlas takes (512 px and its 2 px pad on each
    // side), or one that fits the side but not beside the corner block, opens a full-size page instead.
    [InlineData(100, 100, 512)]
    [InlineData(500, 500, 512)]
    [InlineData(508, 506, 2048)]
    [InlineData(516, 516, 2048)]
    public void A_new_atlas_page_always_holds_the_picture_that_opens_it_clear_of_its_corner_block(int w, int h, int side)
    {
        // The arguments are the small side, the full side, the side of the corner block, then the
        // picture. A 500 px picture fits beside the block because 8 + 500 = 508. At 508 × 506 both
        // ways fail, since 8 + 508 = 516 and 8 + 506 = 514 exceed 512, so the page opens at 2048.
        var packer = AtlasPacker.Open(512, 2048, 8, w, h, out int x, out int y);
        Assert.Equal(side, packer.Size);
        Assert.True(x + w <= packer.Size && y + h <= packer.Size, $"{w}x{h} at {x},{y} leaves a page of {packer.Size}");
        // The block spans 0 to 8 on both axes, so a picture touches it only when both of its
        // coordinates are below 8; being clear on one axis is enough.
        Assert.False(x < 8 && y < 8, $"{w}x{h} at {x},{y} covers the corner block");
    }

    [Fact]
    public void A_font_face_is_read_for_drawing_only_when_text_first_needs_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var font = Path.Combine(dir, "latin.ttf");
            File.Copy(Path.Combine(Glimmerday.Engine.Platform.EngineOptions.FindAssetsDir(), "fonts", "Quicksand-Regular.ttf"), font);
            var inner = new CountingFontLoader();
            var loader = new DeferredFontLoader(inner);
            using var face = loader.Load(loader.StandIn(font));
            using var gone = loader.Load(loader.StandIn(Path.Combine(dir, "missing.ttf")));
            Assert.Equal(0, inner.Loads);

            // The first glyph lookup opens the file and the second reuses the opened face, hence
            // one load for two letters.
            Assert.NotNull(face.GetGlyphId('A'));
            Assert.NotNull(face.GetGlyphId('B'));
            Assert.Equal(1, inner.Loads);
            Assert.Null(gone.GetGlyphId('A'));   // unreadable: no glyphs, so the next face of the list draws them
            // A missing font must still answer with usable line metrics, because the library asks
            // for them whether or not the face has glyphs. The count stays at 1: the missing file
            // never gets as far as the inner loader.
            gone.GetMetricsForSize(20, out int ascent, out _, out int lineHeight);
            Assert.True(ascent > 0 && lineHeight >= ascent);
            Assert.Equal(1, inner.Loads);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_face_not_yet_opened_gives_the_very_line_metrics_the_text_library_gives()
    {
        // The library asks every face of the list for its line metrics at each draw; the unopened fallback must
        // answer exactly as the opened one will, or lines would move when a first CJK character appears.
        var fonts = Path.Combine(Glimmerday.Engine.Platform.EngineOptions.FindAssetsDir(), "fonts");
        foreach (var file in new[] { "Quicksand-Regular.ttf", "DroidSansFallback.ttf", "Quicksand-Bold.ttf" })
        {
            var path = Path.Combine(fonts, file);
            var face = Glimmerday.Engine.Typography.FontFace.TryLoad(path)!;
            var loader = new DeferredFontLoader(new CountingFontLoader());
            using var deferred = loader.Load(loader.StandIn(path, face.Units));
            using var real = DeferredFontLoader.LibraryLoader(new FontStashSharp.FontSystemSettings()).Load(File.ReadAllBytes(path));
            // Quarter steps are exact in a float, so the loop visits 457 sizes and includes 120
            // itself. Fractional sizes matter because the metrics are whole numbers, and a
            // different rounding would show only at some sizes.
            for (float size = 6; size <= 120; size += 0.25f)
            {
                deferred.GetMetricsForSize(size, out int a1, out int d1, out int l1);
                real.GetMetricsForSize(size, out int a2, out int d2, out int l2);
                Assert.True((a1, d1, l1) == (a2, d2, l2), $"{file} at {size}: {(a1, d1, l1)} against {(a2, d2, l2)}");
            }
            // Had the face opened itself along the way, the comparison would only have set the
            // library against itself.
            Assert.False(((DeferredFontSource)deferred).IsOpen);
        }
    }

    /// <summary>
    /// Wraps the library's loader to count how often a font is really loaded.
    /// </summary>
    private sealed class CountingFontLoader : FontStashSharp.Interfaces.IFontLoader
    {
        public int Loads;

        public FontStashSharp.Interfaces.IFontSource Load(byte[] data)
        {
            // Counted before the call, so an attempt that throws counts too.
            Loads++;
            return DeferredFontLoader.LibraryLoader(new FontStashSharp.FontSystemSettings()).Load(data);
        }
    }

    [Fact]
    public void A_full_page_takes_pictures_again_in_the_places_of_those_let_go()
    {
        // A page full of 50 × 50 pictures (an offer's pictures downloaded again each time the store opens).
        var packer = new AtlasPacker(100);
        // Four 50 × 50 pictures fill the 100 × 100 page exactly, which leaves freed places as the
        // only room for later ones.
        var spots = new List<(int x, int y)>();
        for (int i = 0; i < 4; i++) { Assert.True(packer.TryPlace(50, 50, out int x, out int y)); spots.Add((x, y)); }
        Assert.False(packer.TryPlace(50, 50, out _, out _));

        // The caller gives back the position together with the size that was placed there.
        packer.Free(spots[1].x, spots[1].y, 50, 50);
        packer.Free(spots[2].x, spots[2].y, 50, 50);
        Assert.False(packer.TryPlace(60, 40, out _, out _));           // wider than any hole
        Assert.True(packer.TryPlace(40, 30, out int sx, out int sy));  // a smaller one takes a hole...
        Assert.Contains((sx, sy), spots.Skip(1).Take(2));
        Assert.True(packer.TryPlace(50, 50, out int bx, out int by));  // ...and the same size the other
        Assert.Contains((bx, by), spots.Skip(1).Take(2));
        Assert.NotEqual((sx, sy), (bx, by));
        // The 40 × 30 picture used up a whole 50 × 50 hole. The strips left beside and below it
        // are not handed out again, so even 10 × 10 is refused.
        Assert.Equal(0, packer.Holes);
        Assert.False(packer.TryPlace(10, 10, out _, out _));
    }

    [Fact]
    public void Atlas_rectangles_never_overlap_and_a_full_page_says_so()
    {
        var packer = new AtlasPacker(100);
        var placed = new List<(int x, int y, int w, int h)>();
        (int w, int h)[] sizes = { (40, 30), (40, 50), (30, 10), (60, 20), (50, 20), (100, 5) };
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryPlace(w, h, out int x, out int y));
            Assert.True(x >= 0 && y >= 0 && x + w <= 100 && y + h <= 100, $"{w}x{h} at {x},{y} leaves the page");
            // Rectangles are half-open: one ending at x = 40 and another starting at 40 touch but
            // do not overlap.
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add((x, y, w, h));
        }
        // The first is wider than the page; the second would fit only an empty one.
        Assert.False(packer.TryPlace(101, 1, out _, out _));
        Assert.False(packer.TryPlace(100, 100, out _, out _));

        // A full page grown to twice its side keeps every placement; new rows below the old ones run the full new
        // width (the room beside the old rows stays unused: shelves never go back up).
        packer.Grow(200);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(packer.TryPlace(90, 45, out int x, out int y), $"no room for the {i + 1}th block after growing");
            Assert.True(x + 90 <= 200 && y + 45 <= 200, $"90x45 at {x},{y} leaves the grown page");
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + 90 && y < p.y + p.h && p.y < y + 45, $"90x45 at {x},{y} overlaps {p}");
            placed.Add((x, y, 90, 45));
        }
        // At least one block must reach past the old width, which shows that new rows use the
        // grown side.
        Assert.Contains(placed, p => p.x + p.w > 100);
        // Two 90 px blocks fit across 200 px, so the four fill two rows and 90 px of height. A
        // third row would need 135 px, more than the old rows leave.
        Assert.False(packer.TryPlace(90, 45, out _, out _));
    }

    [Fact]
    public void A_drawing_failure_reaches_the_engine_once_per_run_of_failures_and_the_recovery_is_logged()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-present-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        // The block form disposes the engine before its folder is deleted.
        using (var engine = new Glimmerday.Engine.Hosting.EngineContext(Glimmerday.Engine.Platform.EngineOptions.Create(dir) with { FixedStep = 1f / 60 }))
        {
            Glimmerday.Engine.Platform.Log.Current.Written += (_, line) => lines.Add(line);
            var failing = false;
            int drawn = 0;
            // The callback reads the flag at each call and throws before counting, so only
            // successful draws add up: one before the five failures and one after.
            var presenter = new FramePresenter(() => { if (failing) throw new InvalidOperationException("device lost"); drawn++; });
            engine.Draw += presenter.Present;
            engine.Frame(0);
            failing = true;
            for (int i = 0; i < 5; i++) engine.Frame(0);
            failing = false;
            engine.Frame(0);
            Assert.Equal(2, drawn);
            Assert.Single(lines, l => l.Contains("draw failed") && l.Contains("device lost"));
            Assert.Single(lines, l => l.Contains("drawing works again after 5 failed frames"));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_run_ends_at_its_frame_limit_and_a_failure_code_is_never_turned_into_success()
    {
        var exit = new ExitPolicy(frameLimit: 3);
        exit.FramePresented(2);
        Assert.Null(exit.Requested);
        exit.FramePresented(3);
        Assert.Equal(0, exit.Requested);
        // A failure replaces the success already requested by the frame limit, but a later success
        // does not replace the failure.
        exit.Request(1);
        exit.Request(0);
        Assert.Equal(1, exit.Requested);
        // A limit of 0 means no limit, not an immediate end.
        var unlimited = new ExitPolicy(frameLimit: 0);
        unlimited.FramePresented(100_000);
        Assert.Null(unlimited.Requested);
    }

    [Fact]
    public void A_kept_window_place_fits_the_screen_and_a_damaged_file_is_ignored()
    {
        // At least 48 px of the window stay reachable sideways, and the top edge never goes above
        // the screen. The size is cut to the screen first: 4000 becomes 1280, so the leftmost
        // position is 48 - 1280 = -1232. A window that already fits is unchanged.
        Assert.Equal(new WindowPlacement(1280 - 48, 0, 800, 600, false), new WindowPlacement(3000, -50, 800, 600, false).FitTo(1280, 1024));
        Assert.Equal(new WindowPlacement(48 - 1280, 100, 1280, 1024, true), new WindowPlacement(-5000, 100, 4000, 3000, true).FitTo(1280, 1024));
        Assert.Equal(new WindowPlacement(10, 20, 540, 960, false), new WindowPlacement(10, 20, 540, 960, false).FitTo(1280, 1024));

        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-placement-" + Guid.NewGuid().ToString("N"));
        // The folder does not exist yet: loading gives null instead of throwing, and saving
        // creates it.
        Assert.Null(WindowPlacement.Load(dir));
        new WindowPlacement(1, 2, 300, 400, true).Save(dir);
        Assert.Equal(new WindowPlacement(1, 2, 300, 400, true), WindowPlacement.Load(dir));
        // Broken JSON, a JSON null, a 10 × 10 size and an array in place of an object must each
        // count as no saved place.
        foreach (var bad in new[] { "{", "null", "{\"Width\": 10, \"Height\": 10}", "[]" })
        {
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), bad);
            Assert.Null(WindowPlacement.Load(dir));
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    // name=value pairs of the environment, files that exist (home is /h), whether the sound library is asked.
    [InlineData("", "", false)]                                                   // nothing at all: silent, and OpenAL never woken
    [InlineData("", "/dev/snd/controlC0", false)]                                  // a card's control node is no playback device
    [InlineData("", "/dev/snd/pcmC0D0p", true)]                                    // a kernel card
    [InlineData("XDG_RUNTIME_DIR=/run/user/1", "/run/user/1/pipewire-0", true)]    // PipeWire
    [InlineData("XDG_RUNTIME_DIR=/run/user/1", "/run/user/1/pulse/native", true)]  // PulseAudio
    [InlineData("XDG_RUNTIME_DIR=/run/user/1", "", false)]                         // a session with no sound server
    [InlineData("ALSOFT_DRIVERS=null", "", true)]                                  // the player chose a driver by hand
    [InlineData("ALSOFT_CONF=/x/alsoft.conf", "", true)]                           // ... or a configuration file
    [InlineData("", "/h/.alsoftrc", true)]
    [InlineData("XDG_CONFIG_HOME=/c", "/c/alsoft.conf", true)]
    [InlineData("PULSE_SERVER=tcp:10.0.0.2", "", true)]                            // a sound server elsewhere
    public void The_sound_library_is_asked_only_where_something_can_play(string env, string files, bool asked)
    {
        // Splitting into at most two parts keeps any further equals sign in the value. An empty
        // string gives no pairs, and a variable that is not listed reads as null.
        var vars = env.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var present = files.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var why = SoundDevicePresence.Absent(n => vars.GetValueOrDefault(n), present.Contains,
            d => present.Where(f => Path.GetDirectoryName(f) == d), "/h");
        // The result is a reason for staying silent; null means that the sound library should be
        // asked.
        Assert.Equal(asked, why == null);
    }

    [Theory]
    [InlineData("linux", "", "/home/p/.local/share/Glimmerday")]
    [InlineData("linux", "XDG_DATA_HOME=/data", "/data/Glimmerday")]
    [InlineData("linux", "XDG_DATA_HOME=relative/dir", "/home/p/.local/share/Glimmerday")] // XDG says: ignore a relative one
    [InlineData("macos", "XDG_DATA_HOME=/data", "/home/p/Library/Application Support/Glimmerday")]
    [InlineData("windows", "APPDATA=/home/p/Roaming", "/home/p/Roaming/Glimmerday")]
    [InlineData("windows", "", "/home/p/AppData/Roaming/Glimmerday")]
    public void The_data_folder_follows_each_system(string system, string env, string expected)
    {
        var vars = env.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // The system name is an argument too, so one machine checks the rules of all three. The
        // macOS row sets XDG_DATA_HOME to show that it has no effect there.
        Assert.Equal(expected, EngineOptions.DefaultDataDir(system, n => vars.GetValueOrDefault(n), "/home/p"));
    }
}
