using Glimmerday.Engine.Desktop;

namespace Glimmerday.EndToEnd.Tests;

public class HostPartsTests
{
    [Fact]
    public void Frame_statistics_keep_the_last_window_of_frames()
    {
        var stats = new FrameStats();
        // 100 slow frames that should have rolled out, then 600 frames of 1..600 µs of submission.
        for (int i = 0; i < 100; i++) stats.Record(0, 0, 50, 1000, 0, 1, i);
        for (int i = 1; i <= FrameStats.Window; i++) stats.Record(0, 0, i / 1000.0, 0, 0, 1, 100 + i / 60.0);

        var (median, p99) = stats.CpuPercentiles();
        Assert.Equal(0.300, median, 6);
        Assert.Equal(0.594, p99, 6);
        Assert.Equal(0, stats.AllocatedPerFrame());
        Assert.Equal(60, stats.Fps(), 1);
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
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add((x, y, w, h));
        }
        Assert.False(packer.TryPlace(101, 1, out _, out _));
        Assert.False(packer.TryPlace(100, 100, out _, out _));
    }

    [Fact]
    public void A_drawing_failure_reaches_the_engine_once_per_run_of_failures_and_the_recovery_is_logged()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-present-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        using (var engine = new Glimmerday.Engine.EngineContext(Glimmerday.Engine.EngineOptions.Create(dir) with { FixedStep = 1f / 60 }))
        {
            Glimmerday.Engine.Log.Current.Written += (_, line) => lines.Add(line);
            var failing = false;
            int drawn = 0;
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
        exit.Request(1);
        exit.Request(0);
        Assert.Equal(1, exit.Requested);
        var unlimited = new ExitPolicy(frameLimit: 0);
        unlimited.FramePresented(100_000);
        Assert.Null(unlimited.Requested);
    }

    [Fact]
    public void A_kept_window_place_fits_the_screen_and_a_damaged_file_is_ignored()
    {
        Assert.Equal(new WindowPlacement(1280 - 48, 0, 800, 600, false), new WindowPlacement(3000, -50, 800, 600, false).FitTo(1280, 1024));
        Assert.Equal(new WindowPlacement(48 - 1280, 100, 1280, 1024, true), new WindowPlacement(-5000, 100, 4000, 3000, true).FitTo(1280, 1024));
        Assert.Equal(new WindowPlacement(10, 20, 540, 960, false), new WindowPlacement(10, 20, 540, 960, false).FitTo(1280, 1024));

        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-placement-" + Guid.NewGuid().ToString("N"));
        Assert.Null(WindowPlacement.Load(dir));
        new WindowPlacement(1, 2, 300, 400, true).Save(dir);
        Assert.Equal(new WindowPlacement(1, 2, 300, 400, true), WindowPlacement.Load(dir));
        foreach (var bad in new[] { "{", "null", "{\"Width\": 10, \"Height\": 10}", "[]" })
        {
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), bad);
            Assert.Null(WindowPlacement.Load(dir));
        }
        Directory.Delete(dir, true);
    }
}
