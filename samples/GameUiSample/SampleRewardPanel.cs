using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Samples;

/// <summary>The second queued pop-up: it waits until the first one is closed.</summary>
public class SampleRewardPanel : SampleNoticePanel
{
    public static new GameObject Build() =>
        BuildNotice<SampleRewardPanel>("Energy full", "Your energy is full again. Time for a level!", PanelBuilder.Mint);
}
