using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Story;
using Glimmerday.Tests.Core;

namespace Glimmerday.Tests.Tasks;

/// <summary>The story as shipped: every task reachable, playable by the figure, and readable in both languages.</summary>
public class ShippedTaskTablesTests
{
    private static readonly string Root = FoundationHost.RepoRoot;
    private static readonly string[] Slots =
        "toushi,mianshi,ershi,xianglian,saihong,meimao,yanying,yanjing,zuiba,toufa,shoulian,shouguawu,lianyiqun,shangbanshen,xiabanshen,xiezi".Split(',');

    // What the art forge's figures can play, by task type: type 0 plays stem+"1" then idles on stem+"2",
    // type 3 plays stem+"1", type 2 the name itself.
    private static readonly Dictionary<int, string[]> Animations = new()
    {
        [0] = new[] { "wave", "twirl", "hop", "shy" },
        [2] = new[] { "zhanshi" },
        [3] = new[] { "stretch", "nod" },
    };

    private static List<T> Read<T>(string path) =>
        JsonSerializer.Deserialize<List<T>>(File.ReadAllText(Path.Combine(Root, path)), new JsonSerializerOptions { IncludeFields = true })!;

    private static Dictionary<string, string> Texts(string path) =>
        JsonSerializer.Deserialize<List<Dictionary<string, string>>>(File.ReadAllText(Path.Combine(Root, path)))!
            .ToDictionary(r => r["id"], r => r["content"]);

    [Fact]
    public void The_shipped_and_remote_tables_are_the_same_and_the_story_holds_together()
    {
        Assert.Equal(File.ReadAllText(Path.Combine(Root, "assets/Resources/Config/Task/TaskData.json")), File.ReadAllText(Path.Combine(Root, "content/config/TaskData.db")));
        Assert.Equal(File.ReadAllText(Path.Combine(Root, "assets/Resources/Config/Task/TaskPhaseData.json")), File.ReadAllText(Path.Combine(Root, "content/config/TaskPhase.db")));
        var tasks = Read<TaskData>("assets/Resources/Config/Task/TaskData.json").ToDictionary(t => t.id);
        var phases = Read<TaskPhase>("assets/Resources/Config/Task/TaskPhaseData.json");

        Assert.True(phases.Count >= 3);
        Assert.Equal(new[] { "1", "2" }, phases.Select(p => p.CharacterName).Distinct());
        Assert.Equal(new[] { 0, 1, 2, 3 }, tasks.Values.Select(t => t.TaskType).Distinct().OrderBy(t => t));

        foreach (var phase in phases)
        {
            // Every task of a phase must be reachable from its first visible tasks, or the phase can never end.
            var reached = new HashSet<string>();
            var open = new Queue<string>(TaskPhase.SplitIds(phase.initialMissions));
            while (open.Count > 0)
            {
                var id = open.Dequeue();
                if (!reached.Add(id)) continue;
                Assert.True(tasks.ContainsKey(id), phase.id + " names missing task " + id);
                foreach (var next in TaskPhase.SplitIds(tasks[id].nextMission)) open.Enqueue(next);
            }
            Assert.Equal(TaskPhase.SplitIds(phase.allMissions).OrderBy(i => i), reached.OrderBy(i => i));
        }
        // A phase that changes the character must end in the show that hands over to the story.
        for (int i = 0; i + 1 < phases.Count; i++)
        {
            if (phases[i].CharacterName == phases[i + 1].CharacterName) continue;
            var ids = TaskPhase.SplitIds(phases[i].allMissions);
            Assert.Equal("zhanshi", tasks[ids[^1]].AnimName);
        }

        foreach (var task in tasks.Values)
        {
            if (task.TaskType == 1) Assert.Contains(task.slotName, Slots);
            else Assert.Contains(task.AnimName, Animations[task.TaskType]);
            Assert.True(File.Exists(Path.Combine(Root, "assets/Resources", task.taskicon + ".png")), task.taskicon);
            Assert.InRange(task.cost, 1, 1000);
        }
    }

    [Fact]
    public void A_new_player_can_pay_for_the_first_task_with_the_starting_stars()
    {
        // The home tutorial's first phase sends a new player to the task panel to spend her stars before any
        // level is played; a first task dearer than the starting stars turns that step into a top-up panel.
        using var monetary = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets/Resources/Config/MonetaryConfig.json")));
        int startingStars = monetary.RootElement.GetProperty("DefaultGoldCoin").GetInt32();
        var tasks = Read<TaskData>("assets/Resources/Config/Task/TaskData.json").ToDictionary(t => t.id);
        var first = Read<TaskPhase>("assets/Resources/Config/Task/TaskPhaseData.json")[0];
        foreach (var id in TaskPhase.SplitIds(first.initialMissions))
            Assert.True(tasks[id].cost <= startingStars, $"task {id} costs {tasks[id].cost}, a new player has {startingStars}");
    }

    [Theory]
    [InlineData("assets/Resources/Config/Lanaguage/Chinese.json")]
    [InlineData("assets/Resources/Config/Lanaguage/English.json")]
    [InlineData("content/language/ChineseSimplified.json")]
    [InlineData("content/language/English.json")]
    public void Every_caption_title_and_dialogue_is_translated(string file)
    {
        var texts = Texts(file);
        var keys = Read<TaskData>("assets/Resources/Config/Task/TaskData.json").SelectMany(t => new[] { t.taskinfo, t.taskDialogue })
            .Concat(Read<TaskPhase>("assets/Resources/Config/Task/TaskPhaseData.json").Select(p => p.story_title))
            .Where(k => k.Length > 0);
        foreach (var key in keys) Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(key)), key + " in " + file);
    }
}
