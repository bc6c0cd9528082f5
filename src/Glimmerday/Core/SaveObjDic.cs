using System.Text.Json;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Core;

/// <summary>A dictionary saved as one JSON object; text that does not parse leaves the caller's default.</summary>
public class SaveObjDic<T> : saveObj
{
    public Dictionary<string, T>? value;

    public SaveObjDic(string name, Dictionary<string, T>? value) : base(name)
    {
        this.value = value;
    }

    public override void Save()
    {
        PlayerPrefs.SetString(name, JsonSerializer.Serialize(value ?? new Dictionary<string, T>(), SaveJson.Options));
        saveToNetWork();
    }

    public override void getValue() => value = SaveJson.Read<Dictionary<string, T>>(name, "dictionary") ?? value;

    public void saveToNetWork()
    {
    }

    public void getFromNetWork()
    {
    }
}
