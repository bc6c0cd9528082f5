/*
 * Keeps key times and attachment names in two parallel arrays, and Apply looks up the name in
 * force at a time and has the skeleton resolve it through its skin, then the default skin.
 */
namespace Glimmerday.Engine.Skeletal;

/// <summary>Which attachment a slot shows over time; keys hold until the next one.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly float[] _times;
    private readonly string?[] _names;

    public AttachmentTimeline(int keyCount, int slotIndex)
    {
        if (keyCount < 1) throw new ArgumentOutOfRangeException(nameof(keyCount), "a timeline needs at least one key");
        SlotIndex = slotIndex;
        _times = new float[keyCount];
        _names = new string?[keyCount];
    }

    public int SlotIndex { get; }
    public int KeyCount => _times.Length;
    public override float Duration => _times[^1];

    public void SetKey(int key, float time, string? attachmentName)
    {
        _times[key] = time;
        _names[key] = attachmentName;
    }

    /// <summary>
    /// Keys must be in ascending time. With keys at 0, 0.5 and 1, time 0.7 gives key 1; a time
    /// before the first key still gives key 0.
    /// </summary>
    public string? GetName(float time)
    {
        var key = 0;
        for (var i = 1; i < _times.Length && _times[i] <= time; i++) key = i;
        return _names[key];
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var slot = skeleton.Slots[SlotIndex];
        slot.Attachment = skeleton.GetAttachment(SlotIndex, GetName(time));
    }

    public override void SetToSetupPose(Skeleton skeleton) => skeleton.Slots[SlotIndex].SetToSetupPose();
}
