namespace Glimmerday.Engine.Automation;

/// <summary>A component showing text, for "expect-text" in automation scripts.</summary>
public interface ITextSource
{
    string GetText();
}
