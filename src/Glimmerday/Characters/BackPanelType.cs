namespace Glimmerday.Characters;

/// <summary>Who opened the dress-up editor, and so where finishing a step leads.</summary>
public enum BackPanelType
{
    Task = 0,
    Edit = 1,
}
