/*
 * Picks axis 1 as the main axis for the inherited layout.
 */
namespace Glimmerday.Engine;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
