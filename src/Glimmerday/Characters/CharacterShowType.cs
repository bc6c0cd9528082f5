using Glimmerday.Engine.Assets;

namespace Glimmerday.Characters;

/// <summary>Where a character is drawn: as a scene figure (home) or inside a canvas (story panels).</summary>
public enum CharacterShowType
{
    Sprite = 0,
    UI = 1,
}
