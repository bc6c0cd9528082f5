using Glimmerday.Engine.UI;


namespace Glimmerday.UI;

/// <summary>A short message that removes itself after its display time.</summary>
public class PopPanel : UIPanel
{
    public float time = 1.5f;
    public Text? content;

    public void SetContent(string text, float time)
    {
        if (content != null) content.text = text;
        if (time > 0f) this.time = time;
    }

    public override void ShowComplete()
    {
        // A message shown again while the last one is up gets its whole time, not what was left of the old one.
        CancelInvoke();
        Invoke(DestroyPanel, time);
    }
}
