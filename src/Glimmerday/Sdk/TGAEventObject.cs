/*
 * Collects the parameters of one named event through chained add calls, then hands them to
 * Analytics, which sends nothing if the name is empty.
 */
using OrbitKit;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Sdk;

/// <summary>One analytics event: a name and its string and integer parameters, sent once.</summary>
public class TGAEventObject
{
    public string eventName;
    public readonly Dictionary<string, object> eventDics = new();

    public TGAEventObject(string eventName)
    {
        this.eventName = eventName;
    }

    /// <summary>
    /// The first value wins: adding "level" as 1 and then as 2 logs an error and sends 1. Null text
    /// is stored as "".
    /// </summary>
    public TGAEventObject addString(string name, string value)
    {
        if (!eventDics.TryAdd(name, value ?? "")) Debug.LogError("TGAEventObject " + eventName + ": parameter " + name + " added twice");
        return this;
    }

    public TGAEventObject addInt(string name, int value)
    {
        if (!eventDics.TryAdd(name, value)) Debug.LogError("TGAEventObject " + eventName + ": parameter " + name + " added twice");
        return this;
    }

    public void SentEvent() => Analytics.SetThinkTrackEvent(eventName, eventDics);
}
