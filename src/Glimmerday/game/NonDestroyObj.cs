using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>Keeps its object across scene loads.</summary>
public class NonDestroyObj : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }
}
