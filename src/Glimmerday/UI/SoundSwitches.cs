using Glimmerday.Audio;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.UI;


namespace Glimmerday.UI;

/// <summary>
/// The music, sound and vibration switches that the home settings panel and the in-level one both show: one
/// place keeps their save keys, the values stored for on and off, and how a switch looks in each state.
/// </summary>
internal static class SoundSwitches
{
    public static bool MusicOn => SaveKeys.Music.Get() > 0f;
    public static bool SoundOn => SaveKeys.Sound.Get() > 0;
    public static bool VibrateOn => SaveKeys.Vibrate.Get() > 0;

    /// <summary>Stores the music switch and starts the given background track or pauses the music.</summary>
    public static void SetMusic(bool on, int bgmType)
    {
        SaveKeys.Music.Set(on ? 0.5f : 0f);
        if (AudioMgr.Instance == null) return;
        if (on) AudioMgr.Instance.PlayBgmByType(bgmType);
        else AudioMgr.Instance.PauseBgmMusic();
    }

    public static void SetSound(bool on) => SaveKeys.Sound.Set(on ? 1 : 0);

    /// <summary>Stores the vibration switch; switching it on gives one buzz so the player feels what she chose.</summary>
    public static void SetVibrate(bool on)
    {
        SaveKeys.Vibrate.Set(on ? 1 : 0);
        if (on) AudioMgr.Instance?.Vibrate();
    }

    /// <summary>Index 0 of <paramref name="sprites"/> is the on picture, 1 the off one; the off mark shows when off.</summary>
    public static void Show(Image? button, Sprite?[] sprites, Image? offMark, bool on)
    {
        if (button != null && sprites.Length >= 2)
        {
            var sprite = sprites[on ? 0 : 1];
            if (sprite != null) button.sprite = sprite;
        }
        if (offMark != null) offMark.gameObject.SetActive(!on);
    }
}
