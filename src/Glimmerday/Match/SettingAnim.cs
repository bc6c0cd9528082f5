using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Tweening;
using Glimmerday.UI;

namespace Glimmerday.Match;

/// <summary>Plays the in-level settings panel's two clips by name: it pops in, and it shrinks away.</summary>
public class SettingAnim : Behaviour
{
    public const string ShowClip = "gameSettingShow";
    public const string HideClip = "gameSettingHide";

    public void Play(string clip)
    {
        var t = transform;
        Tweens.Kill(t);
        if (clip == ShowClip)
        {
            t.localScale = new Vector3(0.6f, 0.6f, 1f);
            t.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
        else if (clip == HideClip)
        {
            t.DOScale(0.6f, 0.25f).SetEase(Ease.InBack);
        }
        else Debug.LogError("SettingAnim: no clip " + clip);
    }
}
