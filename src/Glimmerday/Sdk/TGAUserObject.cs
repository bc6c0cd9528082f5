/*
 * Collects user properties through chained add calls; SentEvent then picks the Analytics method
 * that matches the type.
 */
using OrbitKit;

namespace Glimmerday.Sdk;

/// <summary>One change of analytics user properties: set, add to, or set once.</summary>
public class TGAUserObject
{
    public enum UserLogType
    {
        Update = 0,
        Add = 1,
        Once = 2,
    }

    public readonly Dictionary<string, object> eventDics = new();
    public UserLogType type;

    public TGAUserObject(UserLogType type)
    {
        this.type = type;
    }

    /// <summary>
    /// A repeated name overwrites the earlier value without a log, unlike TGAEventObject, which
    /// keeps the first. Null text is stored as "".
    /// </summary>
    public TGAUserObject addString(string name, string value)
    {
        eventDics[name] = value ?? "";
        return this;
    }

    public TGAUserObject addInt(string name, int value)
    {
        eventDics[name] = value;
        return this;
    }

    /// <summary>
    /// The type is read at sending time, so a change after construction counts.
    /// </summary>
    public void SentEvent()
    {
        switch (type)
        {
            case UserLogType.Update: Analytics.SetThinkUser(eventDics); break;
            case UserLogType.Add: Analytics.SetThinkUserAdd(eventDics); break;
            case UserLogType.Once: Analytics.SetThinkUserOnce(eventDics); break;
        }
    }
}
