/*
 * Selects which controller SpineObject adds: UI canvas or scene object.
 */
namespace Glimmerday;

public enum SpineAnimType
{
    UI = 0,
    Sprite = 1,
}
