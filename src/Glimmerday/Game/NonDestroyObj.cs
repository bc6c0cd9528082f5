using Glimmerday.Engine.Core;


namespace Glimmerday.Game;

/// <summary>Keeps its object across scene loads.</summary>
public class NonDestroyObj : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }
}
