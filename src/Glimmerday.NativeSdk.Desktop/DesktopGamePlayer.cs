namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The player class that holds the running activity.</summary>
public sealed class DesktopGamePlayer
{
    public const string ClassName = "com.wrenfold.player.GamePlayer";

    public DesktopActivity currentActivity { get; } = new();
}
