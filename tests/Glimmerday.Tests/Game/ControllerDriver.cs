using Glimmerday.Engine.Core;
using Glimmerday.Game;


namespace Glimmerday.Tests.Game;

/// <summary>Runs a state controller once per frame from a persistent object, as the game root does.</summary>
public sealed class ControllerDriver : Behaviour
{
    public SceneStateController Controller = new();

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update() => Controller.StateUpdate();

    public static ControllerDriver Create()
    {
        return new GameObject("driver").AddComponent<ControllerDriver>();
    }
}
