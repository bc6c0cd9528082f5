using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

/// <summary>A second queued pop-up, so two can wait in the queue at once.</summary>
public class TestQueuedPanelB : UIPanel
{
}
