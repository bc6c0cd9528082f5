using Glimmerday.Game;

namespace Glimmerday.Protection;

/// <summary>The minor-protection switches chosen for this app version and channel at start-up.</summary>
public class FCMObject
{
    public int organic;
    public int gradeLabelSwitch;
    public int nonOrganic;
    public int holidaySwitch;
}
