/*
 * Checks that a level can be opened straight from a menu click, with the chosen level kept in a
 * single GlobalControl that outlives the scene change.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Game;


namespace Glimmerday.Tests.Game;

public class DirectLaunchTests
{
    [Fact]
    public void DirectLevelLaunch_KeepsOneGlobalControl_StoresTheLevel_AndOpensTheLevelScene()
    {
        using var game = new GameTestHost();
        var keeper = new GameObject("keeper");
        keeper.AddComponent<NonDestroyObj>();
        var first = keeper.AddComponent<GlobalControl>();
        game.Host.Step();
        var second = new GameObject("again").AddComponent<GlobalControl>();
        game.Host.Step();
        Assert.Same(first, GlobalControl.Instance);
        // The newcomer gives way and its whole object is destroyed, so the first instance keeps
        // its level, 1 until a click stores another.
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Equal(1, first.level);

        new GameObject("menu").AddComponent<MainControl>().OnGameClick(7);
        Assert.Equal(7, GlobalControl.Instance!.level);
        Assert.True(game.Host.StepUntil(() => SceneManager.GetActiveScene().name == "ZenMatch", 2f));
        game.Host.Step();
        Assert.Same(first, GlobalControl.Instance);
        Assert.False(keeper.IsDestroyed);
    }
}
