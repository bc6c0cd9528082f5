/*
 * Selects a scaling or a moving animation; values start at 1, so a default of 0 matches neither.
 */
namespace Glimmerday;

public enum UIAnimationType
{
    Scale = 1,
    Move = 2,
}
