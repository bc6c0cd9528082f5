/*
 * Carries one float between its public field and the preference store, under the key given at
 * construction.
 */
using Glimmerday.Engine.Storage;


namespace Glimmerday.Core;

public class SaveObjFloat : saveObj
{
    public float value;

    public SaveObjFloat(string name, float value) : base(name)
    {
        this.value = value;
    }

    public override void Save() => PlayerPrefs.SetFloat(name, value);

    public override void getValue()
    {
        // An absent key leaves the constructor's value as the default.
        if (PlayerPrefs.HasKey(name)) value = PlayerPrefs.GetFloat(name, value);
    }

    public void saveToNetWork()
    {
    }

    public void getFromNetWork()
    {
    }
}
