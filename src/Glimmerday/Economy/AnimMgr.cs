using System.Collections;
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>Bursts of flying reward figures from one canvas point to another.</summary>
public class AnimMgr : Behaviour
{
    /// <summary>
    /// The flying-figure player the game's root holds, or null while there is none. The root installs this
    /// lookup, so the panels that fly rewards never name the root.
    /// </summary>
    public static Func<AnimMgr?> OfRoot = static () => null;

    public const float FanDelay = 0.02f;
    public const float StraightDelay = 0.05f;
    public const float MinDistance = 100f;
    public const float MaxDistance = 300f;

    public GameObject? flyCoinPrefeb;

    /// <summary>
    /// When set, takes each new figure (figure, fly type, start, middle point or null for a straight flight, end)
    /// instead of its own flight, so a burst's timing and paths can be read without flying anything.
    /// </summary>
    public Action<GameObject, int, Vector3, Vector3?, Vector3>? launchFlight;

    private readonly Random _random = new();

    public void CreateFlyObjectWithMidPos(Vector3 start, Vector3 end, int flyType, int count)
    {
        StartCoroutine(delayCreate(start, end, flyType, count, true));
    }

    public void CreateFlyObject(Vector3 start, Vector3 end, int flyType, int count)
    {
        StartCoroutine(delayCreate(start, end, flyType, count, false));
    }

    /// <summary>Figure i of a fan turns straight down by this many degrees: evenly from −45 to +45.</summary>
    public static float FanAngle(int i, int count)
    {
        // A lone figure has no fan to spread over; it flies straight down rather than at a NaN angle.
        if (count < 2) return 0f;
        return i * 90f / (count - 1) - 45f;
    }

    public static Vector3 FanDirection(float angleDegrees)
    {
        float rad = angleDegrees * MathF.PI / 180f;
        // (0, −1) turned counter-clockwise about the screen normal.
        return new Vector3(MathF.Sin(rad), -MathF.Cos(rad), 0f);
    }

    private IEnumerator delayCreate(Vector3 start, Vector3 end, int flyType, int count, bool withMid)
    {
        float delay = withMid ? FanDelay : StraightDelay;
        for (int i = 0; i < count; i++)
        {
            Vector3? mid = null;
            if (withMid)
            {
                float angle = FanAngle(i, count);
                Debug.Log("angle: " + angle);
                float distance = MinDistance + (float)_random.NextDouble() * (MaxDistance - MinDistance);
                mid = start + FanDirection(angle) * distance;
            }
            MakeFigure(start, mid, end, flyType);
            yield return new WaitForSeconds(delay);
        }
    }

    private void MakeFigure(Vector3 start, Vector3? mid, Vector3 end, int flyType)
    {
        var canvas = UIMgr.Instance?.MainCanvasRect;
        if (flyCoinPrefeb == null || canvas == null)
        {
            Debug.LogError("AnimMgr: no flying figure template or canvas");
            return;
        }
        var figure = Instantiate(flyCoinPrefeb, canvas);
        figure.SetActive(true);
        figure.transform.localScale = Vector3.One;
        if (launchFlight != null)
        {
            launchFlight(figure, flyType, start, mid, end);
            return;
        }
        var flight = figure.GetComponent<FlyObject>() ?? figure.AddComponent<FlyObject>();
        if (mid is Vector3 m) flight.CreateFlyWithMidPos(flyType, start, m, end);
        else flight.createDirectFly(start, end, flyType);
    }
}
