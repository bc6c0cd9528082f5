using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Prefabs;

namespace Glimmerday.UI;

/// <summary>
/// Shrinks a tall window evenly when the canvas is shorter than the window was drawn for (a wide desktop window
/// gives a 1440 × 1920 canvas), so its title, close button and foot stay on screen.
/// </summary>
public class FitToCanvasHeight : Behaviour
{
    /// <summary>Everything the window shows, overhangs included, from its lowest to its highest point.</summary>
    public float height = 2560f;
    /// <summary>Room kept free above and below together.</summary>
    public float margin = 80f;

    public static float ScaleFor(float height, float margin, float canvasHeight) =>
        height <= 0f ? 1f : Math.Clamp((canvasHeight - margin) / height, 0.5f, 1f);

    private float _fittedTo = -1f;

    protected override void OnEnable() => Fit();

    protected override void Start() => Fit();

    // The window can be resized (or put to full screen) while the window is open.
    protected override void LateUpdate()
    {
        if (CanvasHeight() != _fittedTo) Fit();
    }

    private static float CanvasHeight() => UIMgr.Instance != null ? UIMgr.Instance.CanvasSize.Y : UIPanel.DesignHeight;

    public void Fit()
    {
        float canvas = CanvasHeight();
        _fittedTo = canvas;
        float s = ScaleFor(height, margin, canvas);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
