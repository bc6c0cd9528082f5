/*
 * Runs the shared one-axis layout along x by naming axis 0 as the main axis.
 */
namespace Glimmerday.Engine;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
