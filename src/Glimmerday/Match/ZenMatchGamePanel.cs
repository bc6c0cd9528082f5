/*
 * Leaves set-up and hiding to the inherited panel code, adding only a log line and an empty double
 * handler.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>A bare in-level panel; nothing opens it today.</summary>
public class ZenMatchGamePanel : UIPanel
{
    public Image? bg;

    public override void Init()
    {
        // Logged first, so it appears even if base.Init throws.
        Debug.Log("ZenMatch Game Scene Panel init");
        base.Init();
    }

    public void OnCloseBtn() => HidePanel();

    public void OnDoubleBtn() { }
}
