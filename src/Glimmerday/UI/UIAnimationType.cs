/*
 * Selects UIAnimation's tween; any value but Move scales.
 */
namespace Glimmerday.UI;

public enum UIAnimationType
{
    Scale = 1,
    Move = 2,
}
