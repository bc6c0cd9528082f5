using Glimmerday.Engine.Core;

namespace Glimmerday.UI;

/// <summary>
/// The home panel as the panels shown over it see it: where its star balance sits, whether it is the panel in
/// front, its hint hand and its play button. The panel is looked up by name ("MainScenePanel").
/// </summary>
public interface IHomePanel
{
    public const string PanelName = "MainScenePanel";

    /// <summary>The star balance, where flying stars start and land.</summary>
    GameObject? CoinTarget { get; }

    /// <summary>True while home is the panel in front (no task list or store over it).</summary>
    bool InFront { get; set; }

    /// <summary>Shows the hint hand on the play or task button when nothing covers home.</summary>
    void CheckHandTutorShow();

    /// <summary>What the play button does.</summary>
    void Play();
}
