namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Which frames of a --raw-twin run are the engine's and which the raw twin's. The engine warms up for a third of
/// the frames, then the twin for a block of its own (unmeasured, so both sides are measured in their compiled,
/// steady form); then engine and twin take turns in blocks, so a change in the machine's load falls on both sides
/// alike. Each twin block replays the engine frame just before it and is as long as the engine block it follows.
/// The run ends after the twin block that follows the engine's last frame, so the last picture is the replay of
/// the engine's frame <c>frames</c>.
/// </summary>
public sealed class RawTwinSchedule
{
    public const int Block = 60;

    public enum Next { Engine, StartTwin, Twin, End }

    private readonly int _frames, _warmup;
    private bool _inTwin, _twinWarming, _twinWarmed;
    private int _twinWarmLeft;

    public RawTwinSchedule(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        _frames = frames;
        _warmup = frames / 3;
    }

    public int EngineFrames { get; private set; }
    public int TwinFrames { get; private set; }
    public bool InTwin => _inTwin;
    /// <summary>Whether the twin frame about to run counts (not the twin's warm-up).</summary>
    public bool TwinMeasured => _inTwin && !_twinWarming;

    /// <summary>Called once per presented frame; says what the next tick runs.</summary>
    public Next Presented()
    {
        if (!_inTwin)
        {
            EngineFrames++;
            if (EngineFrames == _warmup && !_twinWarmed)
            {
                _inTwin = _twinWarming = true;
                _twinWarmLeft = Math.Min(Block, _warmup);
                return Next.StartTwin;
            }
            int measured = EngineFrames - _warmup;
            if (measured <= 0 || (measured % Block != 0 && EngineFrames < _frames)) return Next.Engine;
            _inTwin = true;
            return Next.StartTwin;
        }
        if (_twinWarming)
        {
            if (--_twinWarmLeft > 0) return Next.Twin;
            _twinWarming = false;
            _twinWarmed = true;
            _inTwin = false;
            return Next.Engine;
        }
        TwinFrames++;
        if (TwinFrames < EngineFrames - _warmup) return Next.Twin;
        if (EngineFrames >= _frames) return Next.End;
        _inTwin = false;
        return Next.Engine;
    }
}
