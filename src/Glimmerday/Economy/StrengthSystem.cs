using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Economy;

/// <summary>The energy service: starts the clock that gives points back over time.</summary>
public class StrengthSystem : Behaviour
{
    private static StrengthSystem? _instance;

    static StrengthSystem()
    {
        Application.detaching += () => _instance = null;
    }

    /// <summary>The registered service, or a bare one made on the spot when the scene holds none.</summary>
    public static StrengthSystem Instance
    {
        get
        {
            EngineObject? current = _instance;
            if (current == null)
            {
                var obj = new GameObject("StrengthSystem");
                _instance = obj.AddComponent<StrengthSystem>();
                DontDestroyOnLoad(obj);
            }
            return _instance!;
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref _instance, this)) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref _instance, this);
    }

    public void InitStrength()
    {
        var timer = TimerSystem.Instance;
        if (timer == null)
        {
            Debug.LogError("StrengthSystem: no timer service, energy does not come back over time");
            return;
        }
        timer.InitTimer();
    }
}
