namespace Glimmerday.Core;

/// <summary>One value of an enumeration as name, number and description.</summary>
public class EnumberEntity
{
    public string? Desction;
    public string EnumName = "";
    public int EnumValue;
}
