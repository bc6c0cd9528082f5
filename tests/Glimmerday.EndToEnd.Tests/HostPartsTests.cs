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
}
