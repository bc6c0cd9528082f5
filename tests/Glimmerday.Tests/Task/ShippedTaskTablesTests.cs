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

        Assert.True(phases.Count >= 12, phases.Count + " phases");
        Assert.True(tasks.Count >= 90, tasks.Count + " tasks");
        Assert.Equal(new[] { "1", "2", "3", "4" }, phases.Select(p => p.CharacterName).Distinct().OrderBy(c => c));
        Assert.Equal(new[] { 0, 1, 2, 3 }, tasks.Values.Select(t => t.TaskType).Distinct().OrderBy(t => t));
        // Every heroine can have every slot opened, so every item of her wardrobe can be reached.
        foreach (var character in phases.Select(p => p.CharacterName).Distinct())
        {
            var opened = phases.Where(p => p.CharacterName == character).SelectMany(p => TaskPhase.SplitIds(p.allMissions))
                .Select(id => tasks[id]).Where(t => t.TaskType == 1).Select(t => t.slotName);
            Assert.Equal(Slots.OrderBy(x => x), opened.Distinct().OrderBy(x => x));
        }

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
        // A phase that changes the character must end in the show that hands over to the story, and that show must be
        // the last task the player can do: one left behind it would change the heroine without her story.
        for (int i = 0; i + 1 < phases.Count; i++)
        {
            if (phases[i].CharacterName == phases[i + 1].CharacterName) continue;
            var ids = TaskPhase.SplitIds(phases[i].allMissions);
            var show = ids[^1];
            Assert.Equal("zhanshi", tasks[show].AnimName);
            var before = new HashSet<string>();
            var path = new Queue<string>(TaskPhase.SplitIds(phases[i].initialMissions));
            while (path.Count > 0)
            {
                var id = path.Dequeue();
                if (id == show || !before.Add(id)) continue;
                var next = TaskPhase.SplitIds(tasks[id].nextMission);
                // Only a straight line guarantees the show comes last.
                Assert.True(next.Count <= 1, phases[i].id + ": task " + id + " opens two tasks before the show");
                foreach (var n in next) path.Enqueue(n);
            }
            Assert.Equal(ids.Count - 1, before.Count);
        }

        foreach (var task in tasks.Values)
        {
            if (task.TaskType == 1) Assert.Contains(task.slotName, Slots);
            else Assert.Contains(task.AnimName, Animations[task.TaskType]);
            Assert.True(File.Exists(Path.Combine(Root, "assets/Resources", task.taskicon + ".png")), task.taskicon);
            Assert.InRange(task.cost, 1, 1000);
        }

        // What each heroine's tasks name is in her own bundles: the slot in her skeleton with items to choose
        // (pictures 2 on in her clothes, their icons in her editor bundle), the animations in her skeleton.
        foreach (var phase in phases)
        {
            var character = phase.CharacterName;
            var skeleton = BundleText("character" + character, "huazhuang-renwu" + character + "_SkeletonData.json");
            var clothes = BundleEntries("character" + character + "cloths");
            var icons = BundleEntries("character" + character + "ui");
            foreach (var task in TaskPhase.SplitIds(phase.allMissions).Select(id => tasks[id]))
            {
                string where = phase.id + "/" + task.id;
                if (task.TaskType == 1)
                {
                    Assert.Contains("\"" + task.slotName, skeleton);
                    Assert.Contains(clothes, e => e.StartsWith(task.slotName, StringComparison.Ordinal) && e.EndsWith("2.png", StringComparison.Ordinal));
                    Assert.Contains(task.slotName + "2.png", icons);
                    Assert.Contains(task.slotName + ".png", icons);
                }
                else
                {
                    var names = task.TaskType switch { 0 => new[] { task.AnimName + "1", task.AnimName + "2" }, 3 => new[] { task.AnimName + "1" }, _ => new[] { task.AnimName } };
                    foreach (var anim in names) Assert.True(skeleton.Contains("\"" + anim + "\""), where + ": no animation " + anim);
                }
            }
        }
    }

    private static string BundlePath(string bundle) => Path.Combine(Root, "content/bundles", bundle);

    private static List<string> BundleEntries(string bundle)
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(BundlePath(bundle));
        return zip.Entries.Select(e => e.FullName).ToList();
    }

    private static string BundleText(string bundle, string entry)
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(BundlePath(bundle));
        using var reader = new StreamReader(zip.GetEntry(entry)!.Open());
        return reader.ReadToEnd();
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
