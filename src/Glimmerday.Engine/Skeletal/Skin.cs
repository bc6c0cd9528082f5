using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Skeletal;

/// <summary>A named set of attachments, keyed by slot index and attachment name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int SlotIndex, string Name), Attachment> _attachments = new();

    public Skin(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(attachment);
        _attachments[(slotIndex, name)] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string? name)
    {
        if (name == null) return null;
        return _attachments.TryGetValue((slotIndex, name), out var a) ? a : null;
    }

    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove((slotIndex, name));

    /// <summary>Every entry as (slot index, attachment name, attachment).</summary>
    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> GetAttachments()
    {
        foreach (var kv in _attachments) yield return (kv.Key.SlotIndex, kv.Key.Name, kv.Value);
    }

    /// <summary>Adds the other skin's attachments, sharing them; entries of the same key are replaced.</summary>
    public void AddSkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var kv in other._attachments) _attachments[kv.Key] = kv.Value;
    }

    /// <summary>Adds copies of the other skin's attachments, so changing them leaves the other skin alone.</summary>
    public void CopySkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var kv in other._attachments) _attachments[kv.Key] = kv.Value.Copy();
    }

    public void Clear() => _attachments.Clear();

    public override string ToString() => Name;
}
