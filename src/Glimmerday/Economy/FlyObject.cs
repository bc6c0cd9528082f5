/*
 * Moves a coin or diamond figure across the UI through a chain of tween completions, then removes
 * it. CreateFlyWithMidPos flies to the middle point, flyMidComplete starts the second leg to the
 * stored end, and flyComplete asks for the burst and destroys the object. createDirectFly covers
 * the path in one leg and goes straight to flyComplete.
 */
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Characters;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;
using Glimmerday.Figures;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>A flying coin or diamond: straight, or out to a middle point and then in to its counter, then a burst.</summary>
public class FlyObject : Behaviour
{
    /// <summary>
    /// Seconds per leg: a flight by the middle point takes 0.4 + 0.5 = 0.9, a direct one 0.5.
    /// </summary>
    public const float MidLegTime = 0.4f;
    public const float EndLegTime = 0.5f;
    public const float DirectTime = 0.5f;

    public Vector3 flyEndPos;
    public bool needPlayParticle;

    private SpineObject? _figure;

    private void CreateFigure(int flyType)
    {
        // The first call decides the figure; a later flight with another flyType keeps it.
        if (_figure != null) return;
        bool coin = flyType == 0;
        _figure = new SpineObject(gameObject, SpineAnimType.UI, coin ? "jinbi" : "zuanshi", coin ? "jinbi_SkeletonData" : "zuanshi_SkeletonData",
            SpineLoadType.localFolder, f => f.DoAnim("animation", true, 0f, null));
    }

    public void CreateFlyWithMidPos(int flyType, Vector3 start, Vector3 mid, Vector3 end)
    {
        CreateFigure(flyType);
        // Stored because the second leg starts from a callback that receives no arguments.
        flyEndPos = end;
        fly(start, mid, Ease.OutQuad, MidLegTime, flyMidComplete);
        needPlayParticle = true;
    }

    public void flyMidComplete()
    {
        var rect = gameObject.rectTransform;
        // Continues from where the first leg left the object; with no rect the leg starts at the
        // origin.
        var from = rect != null ? new Vector3(rect.anchoredPosition, 0f) : Vector3.Zero;
        fly(from, flyEndPos, Ease.InQuart, EndLegTime, flyComplete);
    }

    public void createDirectFly(Vector3 start, Vector3 end, int flyType)
    {
        CreateFigure(flyType);
        fly(start, end, Ease.Linear, DirectTime, flyComplete);
        needPlayParticle = true;
    }

    public void fly(Vector3 start, Vector3 end, Ease ease, float duration, Action completion)
    {
        AnimationFunction.WindowMove(gameObject, new UIAnimationData(start, end, duration, ease), completion);
    }

    public void flyComplete()
    {
        if (needPlayParticle)
        {
            // Without a particle manager the burst is skipped, but the object is still destroyed.
            var particles = ParticleMgr.OfRoot() ?? GameObject.Find("Effects")?.GetComponent<ParticleMgr>();
            if (particles != null) particles.CreateCoinParticle(gameObject);
        }
        Destroy(gameObject);
    }
}
