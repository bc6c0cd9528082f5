/*
 * Registers the templates for the flying reward figure and for six one-shot particle bursts. The
 * bursts share one builder, Burst, and differ only in the sprite, count, speeds, tint and lifetime
 * that Register passes. Each template is built switched off, so a copy has to be activated before
 * it shows or plays.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Particles;
using Glimmerday.Engine.UI;

namespace Glimmerday.Prefabs;

/// <summary>The flying reward figure and the six particle effects, registered as templates.</summary>
public static class EffectTemplates
{
    public const string Folder = "Prefebs/Effect/";
    public const string FlyFigure = Folder + "FlyCoin";
    public const string CorrectMark = Folder + "CorrectMarkParticle";
    public const string Coin = Folder + "CoinParticle";
    public const string ChangeCloth = Folder + "ChangeClothParticle";
    public const string ChangeClothBtn = Folder + "ChangeClothBtnParticle";
    public const string ClickClearItemBtn = Folder + "ClickClearItemBtnParticle";
    public const string ConfirmChangeCloth = Folder + "ConfirmChangeClothParticle";

    /// <summary>
    /// The lambdas put off the building, including the sprite load inside Burst, until a template's
    /// function is called. The name given to each burst repeats the last part of its path constant;
    /// change the two together.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(FlyFigure, BuildFlyFigure);
        Resources.RegisterTemplate(CorrectMark, () => Burst("CorrectMarkParticle", "Particles/check", 10, 180f, 380f, new Color(0.55f, 0.9f, 0.6f), 0.9f));
        Resources.RegisterTemplate(Coin, () => Burst("CoinParticle", "Particles/sparkle", 14, 160f, 360f, new Color(1f, 0.86f, 0.35f), 0.7f));
        Resources.RegisterTemplate(ChangeCloth, () => Burst("ChangeClothParticle", "Particles/petal", 24, 240f, 520f, new Color(1f, 0.7f, 0.8f), 1.1f));
        Resources.RegisterTemplate(ChangeClothBtn, () => Burst("ChangeClothBtnParticle", "Particles/star", 10, 120f, 260f, new Color(1f, 0.92f, 0.55f), 0.6f));
        Resources.RegisterTemplate(ClickClearItemBtn, () => Burst("ClickClearItemBtnParticle", "Particles/ring", 12, 200f, 420f, new Color(0.6f, 0.85f, 1f), 0.7f));
        Resources.RegisterTemplate(ConfirmChangeCloth, () => Burst("ConfirmChangeClothParticle", "Particles/confetti", 32, 300f, 700f, Color.white, 1.3f));
    }

    private static GameObject BuildFlyFigure()
    {
        var obj = new GameObject("FlyCoin", typeof(RectTransform));
        obj.SetActive(false);
        // The flight draws its own coin or diamond figure on this object.
        obj.rectTransform!.sizeDelta = new Vector2(100f, 100f);
        obj.AddComponent<FlyObject>();
        return obj;
    }

    private static GameObject Burst(string name, string sprite, int count, float speedMin, float speedMax, Color tint, float lifetime)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        // Switched off before the emitter is added, because the emitter is set to play on awake
        // and must not start before its fields are filled.
        obj.SetActive(false);
        obj.rectTransform!.sizeDelta = new Vector2(10f, 10f);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.sprite = Resources.Load<Sprite>(sprite);
        emitter.burstCount = count;
        emitter.speedMin = speedMin;
        emitter.speedMax = speedMax;
        // Particles live between 70 and 100 percent of the given time, so they do not all go out
        // at once: 0.9 gives 0.63 to 0.9.
        emitter.lifetimeMin = lifetime * 0.7f;
        emitter.lifetimeMax = lifetime;
        emitter.startColor = tint;
        // The end colour is the same tint at zero alpha, so a particle fades out without changing
        // its hue.
        emitter.endColor = tint.WithAlpha(0f);
        emitter.size = 64f;
        emitter.playOnAwake = true;
        // The object removes itself when the burst is over, so a caller must not keep it for a
        // second use.
        emitter.destroyWhenDone = true;
        return obj;
    }
}
