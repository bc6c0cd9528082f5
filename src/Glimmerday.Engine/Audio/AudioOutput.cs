namespace Glimmerday.Engine;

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

    /// <summary>Game-independent seconds that the silent backend measures play time against. Hosts with a fixed
    /// step point this at their stepped clock so a clip "plays" for its length in stepped frames too.</summary>
    public static Func<double> Clock { get; set; } = DefaultClock;

    private static readonly System.Diagnostics.Stopwatch Watch = System.Diagnostics.Stopwatch.StartNew();

    private static double DefaultClock() => Watch.Elapsed.TotalSeconds;
}
