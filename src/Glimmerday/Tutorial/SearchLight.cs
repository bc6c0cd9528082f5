using Glimmerday.Engine.UI;


namespace Glimmerday.Tutorial;

/// <summary>The tutorial's dark veil: a sheet drawn everywhere except over the highlight, which stays clear.</summary>
public class SearchLight : Image
{
    protected override void Awake()
    {
        base.Awake();
        drawOutsideHighlight = true;
    }
}
