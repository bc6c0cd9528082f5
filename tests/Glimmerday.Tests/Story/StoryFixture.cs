/*
 * Prepares a headless game in which a story can be played. The constructor builds the host,
 * canvas, services and controller driver and loads the texts; a test then writes its rows with
 * Document, calls BeginStory and inspects panels through Panel and Shown. Documents go in before
 * BeginStory so that the new state finds them.
 */
using Glimmerday.Tests.Game;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.UI;

namespace Glimmerday.Tests.Story;

/// <summary>A headless game with the panel canvas, a downloader and a small text table, driving states from a driver.</summary>
public sealed class StoryFixture : IDisposable
{
    public readonly GameTestHost Game;
    public readonly ControllerDriver Driver;

    public StoryFixture()
    {
        Game = new GameTestHost();
        Game.CreatePanelCanvas();
        var services = new GameObject("services");
        services.AddComponent<AsyncTaskLoader>();
        services.AddComponent<DataDownLoader>();
        var language = services.AddComponent<LanaguageManager>();
        // A finished story moves on to MainScene, and the services have to outlive that scene
        // change.
        EngineObject.DontDestroyOnLoad(services);
        Driver = ControllerDriver.Create();
        Game.Host.Step();
        language.ParsingContent("""
            [{"id":"hello","content":"Hello there"},{"id":"yes","content":"Yes"},{"id":"no","content":"No"},
             {"id":"maybe","content":"Maybe"},{"id":"who","content":"Amy"},{"id":"m1","content":"Look!"}]
            """);
    }

    public SceneStateController Controller => Driver.Controller;

    /// <summary>Writes a story document where the game reads it first: the data folder's copy.</summary>
    public void Document(string dataName, string json) => File.WriteAllText(Path.Combine(Game.DataDir, dataName + "db"), json);

    /// <summary>
    /// Each call makes a new state, so calling it twice stands for a restart. It fails if the state
    /// has not begun within two simulated seconds.
    /// </summary>
    public StoryShowState BeginStory()
    {
        var state = new StoryShowState(Controller);
        Controller.setState(state, "StoryScene", false);
        Assert.True(Game.Host.StepUntil(() => Controller.HasBegun, 2f));
        return state;
    }

    /// <summary>
    /// The type must match exactly; a subclass or a missing panel fails.
    /// </summary>
    public T Panel<T>(string name) where T : UIPanel => Assert.IsType<T>(UIPanelMgr.Instance.getPanel(name));

    /// <summary>
    /// False means either hidden or not there at all; parents' active flags are not considered.
    /// </summary>
    public bool Shown(string name) => UIPanelMgr.Instance.getPanel(name) is { } p && p.gameObject.activeSelf;

    public void Dispose() => Game.Dispose();
}
