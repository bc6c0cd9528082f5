using System.Globalization;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Our own cost per frame (engine update, layout and draw-list building, draw submission), the draw calls and
/// managed allocation, over a rolling window of frames. The window's own work (events, swap) is not counted.
/// </summary>
public sealed class FrameStats
{
    public const int Window = 600;

    private readonly double[] _update = new double[Window];
    private readonly double[] _layout = new double[Window];
    private readonly double[] _submit = new double[Window];
    private readonly long[] _alloc = new long[Window];
    private readonly long[] _allocEngine = new long[Window];
    private readonly int[] _drawCalls = new int[Window];
    private readonly double[] _presentedAt = new double[Window];
    private readonly double[] _sortScratch = new double[Window];
    private int _next, _count;

    public long Frames { get; private set; }

    /// <param name="allocatedBytes">Managed bytes allocated by the frame and its submission together.</param>
    /// <param name="engineAllocatedBytes">The part of those allocated inside the engine frame.</param>
    public void Record(double updateMs, double layoutMs, double submitMs, long allocatedBytes, long engineAllocatedBytes, int drawCalls, double presentedAtSeconds)
    {
        _allocEngine[_next] = engineAllocatedBytes;
        _update[_next] = updateMs;
        _layout[_next] = layoutMs;
        _submit[_next] = submitMs;
        _alloc[_next] = allocatedBytes;
        _drawCalls[_next] = drawCalls;
        _presentedAt[_next] = presentedAtSeconds;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        Frames++;
    }

    /// <summary>Median and 99th percentile of the whole CPU cost per frame, in milliseconds.</summary>
    public (double median, double p99) CpuPercentiles()
    {
        if (_count == 0) return (0, 0);
        for (int i = 0; i < _count; i++) _sortScratch[i] = _update[i] + _layout[i] + _submit[i];
        Array.Sort(_sortScratch, 0, _count);
        return (_sortScratch[(_count - 1) / 2], _sortScratch[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)]);
    }

    public double AllocatedPerFrame() => MeanOf(_alloc);

    public double EngineAllocatedPerFrame() => MeanOf(_allocEngine);

    private double MeanOf(long[] a)
    {
        if (_count == 0) return 0;
        long sum = 0;
        for (int i = 0; i < _count; i++) sum += a[i];
        return (double)sum / _count;
    }

    /// <summary>Presented frames per second over the window.</summary>
    public double Fps()
    {
        if (_count < 2) return 0;
        int newest = (_next - 1 + Window) % Window, oldest = (_next - _count + Window) % Window;
        double span = _presentedAt[newest] - _presentedAt[oldest];
        return span > 0 ? (_count - 1) / span : 0;
    }

    private double Mean(double[] a)
    {
        double s = 0;
        for (int i = 0; i < _count; i++) s += a[i];
        return _count == 0 ? 0 : s / _count;
    }

    public string Summary()
    {
        var (median, p99) = CpuPercentiles();
        double calls = 0;
        for (int i = 0; i < _count; i++) calls += _drawCalls[i];
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats over {_count} frames: cpu_median={median:0.000}ms cpu_p99={p99:0.000}ms update={Mean(_update):0.000}ms " +
            $"layout={Mean(_layout):0.000}ms submit={Mean(_submit):0.000}ms alloc={AllocatedPerFrame():0}B/frame (engine {EngineAllocatedPerFrame():0}B) " +
            $"draw_calls={(_count == 0 ? 0 : calls / _count):0.0} fps={Fps():0.0}");
    }
}
