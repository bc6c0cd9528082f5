using Glimmerday.Tests.Game;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Story;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Tests.Home;

/// <summary>
/// A headless game with the run-long services of the first scene (panel canvas, downloader, texts, tutorial veil),
/// a root holding task tables from the data folder, and a state driver.
/// </summary>
public sealed class HomeFixture : IDisposable
{
    public const string Phases = """
        [ { "id": "phase_1", "allMissions": "a,b", "initialMissions": "a", "coin": 100, "diamond": 10, "story_title": "t1" },
          { "id": "phase_1_more", "allMissions": "c", "initialMissions": "c", "coin": 300, "diamond": 30, "story_title": "t2" },
          { "id": "phase_2", "allMissions": "d", "initialMissions": "d", "coin": 500, "diamond": 50, "story_title": "t3" } ]
        """;

    public const string Tasks = """
        [ { "id": "a", "nextMission": "b", "TaskType": 3, "AnimName": "stretch", "cost": 40, "taskinfo": "hello", "taskicon": "TaskIcon/sparkle" },
          { "id": "b", "nextMission": "", "TaskType": 0, "AnimName": "wave", "cost": 60, "taskinfo": "hello", "taskicon": "TaskIcon/heart" },
          { "id": "c", "nextMission": "", "TaskType": 2, "AnimName": "zhanshi", "cost": 10, "taskinfo": "hello", "taskicon": "TaskIcon/camera" },
          { "id": "d", "nextMission": "", "TaskType": 0, "AnimName": "hop", "cost": 10, "taskinfo": "hello", "taskicon": "TaskIcon/heart" } ]
        """;

    public readonly GameTestHost Game;
    public readonly ControllerDriver Driver;
    public readonly MainGameLogic Root;
    public readonly List<TaskData> Completed = new();

    /// <param name="dataDir">the data folder of an earlier run to start again from; a fresh one otherwise</param>
    public HomeFixture(string phases = Phases, string tasks = Tasks, string? dataDir = null)
    {
        Game = new GameTestHost(dataDir: dataDir);
        File.WriteAllText(Path.Combine(Game.DataDir, TaskDataMgr.PhaseFile), phases);
        File.WriteAllText(Path.Combine(Game.DataDir, TaskDataMgr.TaskFile), tasks);
        Game.CreatePanelCanvas();
        var services = new GameObject("services");
        services.AddComponent<AsyncTaskLoader>();
        services.AddComponent<DataDownLoader>();
        services.AddComponent<TimerSystem>();
        // The texts come from the shipped table, not from the start-up download: that one fails over the network
        // and falls back to the same table after however much real time it takes, while these frames run as fast
        // as they can, so on a busy machine a test could reach the tutorial before its texts were there.
        var language = services.AddComponent<LanaguageManager>();
        language.enabled = false;
        Assert.True(language.ParsingContent(Resources.Load<TextAsset>(LanaguageManager.ShippedEnglish)!.text));
        EngineObject.DontDestroyOnLoad(services);
        EngineObject.DontDestroyOnLoad(TutorOverlay.Create().gameObject);
        // The root without its start: the tests drive the states themselves.
        var rootObj = new GameObject("MainGameLogic");
        rootObj.SetActive(false);
        Root = rootObj.AddComponent<MainGameLogic>();
        MainGameLogic.instance = Root;
        Root.globalData = new GlobalData();
        Root.globalData.Init();
        Driver = ControllerDriver.Create();
        Game.Host.Step();
        language.ParsingContent("""
            [{"id":"hello","content":"Hello"},{"id":"t1","content":"Chapter one"},{"id":"t2","content":"Chapter two"},{"id":"t3","content":"Chapter three"}]
            """);
    }

    public TaskDataMgr Data => Root.getTaskMgr()!;

    public TaskPanel OpenTasks()
    {
        var panel = Assert.IsType<TaskPanel>(UIMgr.Instance!.getPanel("TaskPanel"));
        UIMgr.Instance.ShowPanel(panel);
        Game.Host.Step();
        return panel;
    }

    public static List<TaskCell> Cells(TaskPanel panel)
    {
        var list = new List<TaskCell>();
        for (int i = 1; i < panel.taskCellParent!.childCount; i++)
            if (panel.taskCellParent.GetChild(i).GetComponent<TaskCell>() is { } c && c.gameObject.activeSelf) list.Add(c);
        return list;
    }

    public static void Tap(TaskCell cell) => cell.Bg!.GetComponent<Button>()!.onClick.Invoke();

    public int Coins => GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney);
    public int Diamonds => GameSystem.instance.GetMonetary(MoneyType.diamondsMoney);

    public void Dispose() => Game.Dispose();
}
