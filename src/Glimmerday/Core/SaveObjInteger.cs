/*
 * Moves one integer between a public field and its key in the preference store.
 */
using Glimmerday.Engine.Storage;


namespace Glimmerday.Core;

public class SaveObjInteger : saveObj
{
    public int value;

    public SaveObjInteger(string name, int value) : base(name)
    {
        this.value = value;
    }

    public override void Save() => PlayerPrefs.SetInt(name, value);

    public override void getValue()
    {
        // With 5 passed in and no key stored, value stays 5.
        if (PlayerPrefs.HasKey(name)) value = PlayerPrefs.GetInt(name, value);
    }

    public void saveToNetWork()
    {
    }

    public void getFromNetWork()
    {
    }
}
