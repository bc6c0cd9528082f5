using Glimmerday.Core;
using Glimmerday.Engine.Core;


namespace Glimmerday.Game;

/// <summary>Carries the chosen level for a direct level launch that bypasses the state machine.</summary>
public class GlobalControl : Behaviour
{
    public static GlobalControl? Instance;

    public int level = 1;

    protected override void Start()
    {
        SingleInstance.Claim(ref Instance, this);
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }
}
