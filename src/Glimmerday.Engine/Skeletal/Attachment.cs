namespace Glimmerday.Engine.Skeletal;

/// <summary>Something a slot can show.</summary>
public abstract class Attachment
{
    protected Attachment(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>An independent copy, so a skin can change it without touching the original.</summary>
    public abstract Attachment Copy();

    public override string ToString() => Name;
}
