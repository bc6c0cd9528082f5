using Glimmerday.Engine.Core;

namespace Glimmerday.UI;

/// <summary>
/// Marks the button Enter or Space presses while its panel is in front (OK, Next level, Continue, Click to
/// continue). When a panel holds several, the last one shown in its tree wins, so a gift box still closed takes
/// the key before the backdrop that collects it.
/// </summary>
public sealed class DefaultButton : Behaviour
{
}
