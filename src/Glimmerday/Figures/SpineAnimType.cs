/*
 * Selects which controller SpineObject adds: UI canvas or scene object.
 */
using Glimmerday.Characters;
using Glimmerday.Engine.Assets;

namespace Glimmerday.Figures;

public enum SpineAnimType
{
    UI = 0,
    Sprite = 1,
}
