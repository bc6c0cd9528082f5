namespace Glimmerday.Engine.Platform;

/// <summary>The log has two levels; warnings are information.</summary>
public enum LogLevel
{
    Info = 0,
    Error = 1,
}
