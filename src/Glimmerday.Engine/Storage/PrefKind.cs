namespace Glimmerday.Engine.Storage;

/// <summary>The kind of a stored preference; the numbers are written to the database.</summary>
public enum PrefKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
