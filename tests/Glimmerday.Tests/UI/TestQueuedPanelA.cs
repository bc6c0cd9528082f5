using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

/// <summary>A queued pop-up for the queue tests.</summary>
public class TestQueuedPanelA : UIPanel
{
}
