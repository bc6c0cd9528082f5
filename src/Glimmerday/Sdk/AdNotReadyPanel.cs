using Glimmerday.UI;

namespace Glimmerday.Sdk;

/// <summary>Says that no rewarded video is ready; its text and close button come from its template.</summary>
public class AdNotReadyPanel : UIPanel
{
}
