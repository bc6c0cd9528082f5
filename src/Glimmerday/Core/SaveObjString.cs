/*
 * Keeps one text under a preference key, loaded into and saved from a public field.
 */
using Glimmerday.Engine.Storage;


namespace Glimmerday.Core;

public class SaveObjString : saveObj
{
    public string value;

    public SaveObjString(string name, string value) : base(name)
    {
        this.value = value;
    }

    /// <summary>
    /// Null is written as empty text, never passed to the store.
    /// </summary>
    public override void Save() => PlayerPrefs.SetString(name, value ?? "");

    public override void getValue()
    {
        if (PlayerPrefs.HasKey(name)) value = PlayerPrefs.GetString(name, value);
    }

    public void saveToNetWork()
    {
    }

    public void getFromNetWork()
    {
    }
}
