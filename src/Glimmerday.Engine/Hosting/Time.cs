namespace Glimmerday.Engine.Hosting;

/// <summary>The clock of the current frame, read from the running engine context (zeros when none runs).</summary>
public static class Time
{
    /// <summary>Longest frame the game is told about, so a stall does not make things jump.</summary>
    public const float MaximumDeltaTime = 0.333f;

    public static float deltaTime => EngineContext.CurrentOrNull?.DeltaTime ?? 0f;
    public static float unscaledDeltaTime => EngineContext.CurrentOrNull?.UnscaledDeltaTime ?? 0f;
    public static float time => (float)(EngineContext.CurrentOrNull?.GameTime ?? 0.0);
    public static float unscaledTime => (float)(EngineContext.CurrentOrNull?.UnscaledTime ?? 0.0);
    public static float realtimeSinceStartup => (float)(EngineContext.CurrentOrNull?.RealTime ?? 0.0);
    public static int frameCount => EngineContext.CurrentOrNull?.FrameCount ?? 0;

    /// <summary>Seconds per frame when time is stepped, else null.</summary>
    public static float? fixedStep => EngineContext.CurrentOrNull?.FixedStep;

    public static float timeScale
    {
        get => EngineContext.CurrentOrNull?.TimeScale ?? 1f;
        set
        {
            var ctx = EngineContext.CurrentOrNull;
            if (ctx != null) ctx.TimeScale = Math.Max(0f, value);
        }
    }
}
