using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Game;
using Glimmerday.Scenes;


namespace Glimmerday.Samples;

/// <summary>
/// Opens the tile-match level straight away, through the game's own start-up services and state machine, so the
/// level can be played and left for the home scene without the story that precedes it in the game.
/// </summary>
public static class LevelSampleScene
{
    public static string Register()
    {
        GameEntry.Register();
        SceneManager.Register("LevelSample", Build);
        return "LevelSample";
    }

    private static void Build(Scene scene)
    {
        SplashScene.Build(scene);
        var starter = new GameObject("LevelSampleStarter").AddComponent<LevelStarter>();
        EngineObject.DontDestroyOnLoad(starter.gameObject);
    }

    private sealed class LevelStarter : Behaviour
    {
        protected override void Update()
        {
            var states = MainGameLogic.instance?.StateController;
            if (states == null) return;
            // The start-up state that would load the rewards and prices is skipped; load them here instead.
            GameSystem.instance.Init();
            states.setState(new ZenMatchGameState(states), ZenMatchScene.Name, true);
            Destroy(gameObject);
        }
    }
}
