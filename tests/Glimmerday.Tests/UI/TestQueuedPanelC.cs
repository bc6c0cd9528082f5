/*
 * Adds a third distinct panel type beside A and B, with its behaviour inherited from UIPanel.
 */
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

public class TestQueuedPanelC : UIPanel
{
}
