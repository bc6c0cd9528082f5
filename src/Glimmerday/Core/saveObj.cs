namespace Glimmerday.Core;

/// <summary>One typed save operation on one key; made for a single call and dropped afterwards.</summary>
public class saveObj
{
    public string name;

    public saveObj(string name)
    {
        this.name = name;
    }

    public virtual void Save()
    {
    }

    public virtual void getValue()
    {
    }
}
