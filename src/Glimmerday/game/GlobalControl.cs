using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>Carries the chosen level for a direct level launch that bypasses the state machine.</summary>
public class GlobalControl : Behaviour
{
    public static GlobalControl? Instance;

    public int level = 1;

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
