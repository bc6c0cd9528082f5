namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The application context handed to SDK calls; the desktop needs nothing from it.</summary>
public sealed class DesktopApplicationContext
{
    public override string ToString() => "ApplicationContext";
}
