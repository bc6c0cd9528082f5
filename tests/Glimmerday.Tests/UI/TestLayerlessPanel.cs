using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

/// <summary>A panel whose template forgot its layer.</summary>
public class TestLayerlessPanel : UIPanel
{
}
