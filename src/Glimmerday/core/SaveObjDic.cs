using System.Text.Json;
using Glimmerday.Engine;

namespace Glimmerday;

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

    public override void getValue()
    {
        var text = PlayerPrefs.GetString(name, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, T>>(text, SaveJson.Options);
            if (parsed != null) value = parsed;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // The stored text stays as it is: the next successful save replaces it, nothing is lost by reading.
            Debug.LogError($"PlayerSaving: \"{name}\" is not a dictionary, the default is used: {e.Message}");
        }
    }

    public void saveToNetWork()
    {
    }

    public void getFromNetWork()
    {
    }
}
