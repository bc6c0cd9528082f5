using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// The desktop's vibration: a short, gentle sideways shake of everything on screen (the contents of each root
/// canvas and the main camera), settling back exactly where it was.
/// </summary>
public sealed class ViewShake : Behaviour
{
    public const float Duration = 0.18f;
    public const float Amplitude = 14f;
    public const float Frequency = 38f;

    private readonly List<(Transform target, Vector3 origin)> _targets = new();
    private float _elapsed;

    public bool IsShaking { get; private set; }

    /// <summary>Starts (or restarts) the shake; safe to call with no engine scene running.</summary>
    public static void Shake()
    {
        if (EngineContext.CurrentOrNull == null) return;
        var shaker = GameObject.FindObjectOfType<ViewShake>();
        if (shaker == null)
        {
            var obj = new GameObject("ViewShake");
            DontDestroyOnLoad(obj);
            shaker = obj.AddComponent<ViewShake>();
        }
        shaker.Begin();
    }

    private void Begin()
    {
        Settle();
        _targets.Clear();
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.isRootCanvas) continue;
            foreach (Transform child in canvas.transform) _targets.Add((child, child.localPosition));
        }
        var camera = Camera.main;
        if (camera != null) _targets.Add((camera.transform, camera.transform.localPosition));
        _elapsed = 0f;
        IsShaking = true;
    }

    protected override void Update()
    {
        if (!IsShaking) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= Duration)
        {
            Settle();
            return;
        }
        float fade = 1f - _elapsed / Duration;
        float x = MathF.Sin(_elapsed * Frequency * MathF.Tau / 2f) * Amplitude * fade;
        Move(new Vector3(x, 0f, 0f));
    }

    private void Move(Vector3 offset)
    {
        foreach (var (t, origin) in _targets)
        {
            if (t == null) continue;
            bool isCamera = t.GetComponent<Camera>() != null;
            // The camera works in world units: a canvas-unit shake of 14 would throw the whole scene aside.
            t.localPosition = origin + (isCamera ? offset * 0.01f : offset);
        }
    }

    /// <summary>Puts everything back exactly where the shake found it.</summary>
    private void Settle()
    {
        if (IsShaking) Move(Vector3.Zero);
        _targets.Clear();
        IsShaking = false;
    }

    protected override void OnDestroy() => Settle();
}
