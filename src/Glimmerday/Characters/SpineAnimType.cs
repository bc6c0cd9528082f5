/*
 * A choice between UI (0) and Sprite (1), explicitly numbered.
 */
using Glimmerday.Engine.Assets;

namespace Glimmerday.Characters;

public enum SpineAnimType
{
    UI = 0,
    Sprite = 1,
}
