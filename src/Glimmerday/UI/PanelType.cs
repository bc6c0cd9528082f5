using Glimmerday.Scenes;

namespace Glimmerday.UI;

/// <summary>The layer a panel lives on; later layers draw above earlier ones. 0 means no layer.</summary>
public enum PanelType
{
    splash = 1,
    MainScene = 2,
    GameScene = 3,
    PopUp = 4,
    PopUpQueue = 5,
    Tips = 6,
}
