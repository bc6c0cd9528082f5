using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Audio;

/// <summary>
/// The process's sound backend. The window installs its device backend at start; anything that plays before
/// that, or in a run without a window, gets the silent backend.
/// </summary>
public static class AudioOutput
{
    private static IAudioBackend? _backend;

    public static IAudioBackend Backend
    {
        get => _backend ??= new SilentAudioBackend();
        set => _backend = value;
    }

    /// <summary>Seconds the silent backend measures play time against: the engine's real-time clock, which follows
    /// the steps when time is stepped, so a clip "plays" for its length in stepped frames too; with no engine
    /// running, the wall clock. Sounds ignore the time scale, as they would on a device.</summary>
    public static Func<double> Clock { get; set; } = DefaultClock;

    private static readonly System.Diagnostics.Stopwatch Watch = System.Diagnostics.Stopwatch.StartNew();

    private static double DefaultClock() =>
        EngineContext.CurrentOrNull != null ? Time.realtimeSinceStartup : Watch.Elapsed.TotalSeconds;
}
