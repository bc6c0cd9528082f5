using System.Text.Json;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Core;

/// <summary>A list saved as one JSON array; text that does not parse leaves the caller's default.</summary>
public class SaveObjList<T> : saveObj
{
    public List<T>? value;

    public SaveObjList(string name, List<T>? value) : base(name)
    {
        this.value = value;
    }

    public override void Save()
    {
        PlayerPrefs.SetString(name, JsonSerializer.Serialize(value ?? new List<T>(), SaveJson.Options));
        saveToNetWork();
    }

    public override void getValue() => value = SaveJson.Read<List<T>>(name, "list") ?? value;

    public void saveToNetWork()
    {
    }

    public void getFromNetWork()
    {
    }
}
