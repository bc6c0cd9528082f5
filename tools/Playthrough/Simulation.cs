using System.Text.Json;
using Glimmerday.LevelForge;

namespace Glimmerday.Playthrough;

/// <summary>What the simulated player did, day by day, and the figures the targets are judged on.</summary>
public sealed class Result
{
    public int Days;                 // the day on which the last task was paid (0 if never)
    public int Sessions;
    public int Levels;               // levels started (restarts included)
    public int Wins;
    public int Ads;
    public int PropsUsed;
    public int Revives;
    public int StarsLeft;
    public int DiamondsLeft;
    public int TasksDone;
    public int TaskCount;
    public bool FirstTaskAfterFirstLevel;
    /// <summary>Days (1-based) on which the player had energy to play but paid for no task.</summary>
    public readonly List<int> DaysWithoutTask = new();
    public string? StuckReason;
    public readonly List<string> Diary = new();

    public string Line => $"PLAYTHROUGH days={Days} sessions={Sessions} levels={Levels} ads={Ads} stars_left={StarsLeft} diamonds_left={DiamondsLeft}";
}

/// <summary>The shipped economy as the simulation reads it: tasks and phases, rewards, the gift calendar, the level limit.</summary>
public sealed class Economy
{
    public sealed record Task(string Id, string Next, int Cost, int Type, string Anim);
    public sealed record Phase(string Id, List<string> All, List<string> Initial, int Coin, int Diamond);
    public sealed record GiftDay(int Coin, int Diamond, int EnergyMinutes, int Prop);

    public Dictionary<string, Task> Tasks = new();
    public List<Phase> Phases = new();
    public List<GiftDay> Gift = new();
    public int StartStars, StartDiamonds, WinStars, WinDiamonds, LevelMax;
    public int EnergyRefillPrice;
    public int ReviveDiamonds, ReviveDiamondsStep, StartProps;

    public static Economy Read(string repo)
    {
        var e = new Economy();
        string Text(string rel) => File.ReadAllText(Path.Combine(repo, rel));
        using (var doc = JsonDocument.Parse(Text("assets/Resources/Config/Task/TaskData.json")))
            foreach (var t in doc.RootElement.EnumerateArray())
            {
                var id = t.GetProperty("id").GetString()!;
                if (e.Tasks.ContainsKey(id)) continue; // the first row wins, as in the game
                e.Tasks[id] = new Task(id, t.TryGetProperty("nextMission", out var n) ? n.GetString() ?? "" : "", t.GetProperty("cost").GetInt32(),
                    t.GetProperty("TaskType").GetInt32(), t.TryGetProperty("AnimName", out var a) ? a.GetString() ?? "" : "");
            }
        using (var doc = JsonDocument.Parse(Text("assets/Resources/Config/Task/TaskPhaseData.json")))
            foreach (var p in doc.RootElement.EnumerateArray())
                e.Phases.Add(new Phase(p.GetProperty("id").GetString()!, Split(p.GetProperty("allMissions").GetString()),
                    Split(p.GetProperty("initialMissions").GetString()), p.GetProperty("coin").GetInt32(), p.GetProperty("diamond").GetInt32()));
        using (var doc = JsonDocument.Parse(Text("assets/Resources/Config/MonetaryConfig.json")))
        {
            var m = doc.RootElement;
            e.StartStars = m.GetProperty("DefaultGoldCoin").GetInt32();
            e.StartDiamonds = m.GetProperty("DefaultDiamonds").GetInt32();
            e.WinStars = m.GetProperty("GoldCoin_Award_Completion_Fixed").GetInt32();
            e.WinDiamonds = m.GetProperty("Diamonds_Award_Completion_Fixed").GetInt32();
            e.ReviveDiamonds = m.GetProperty("Consume_Failed_Fixed").GetInt32();
            e.ReviveDiamondsStep = m.GetProperty("Consume_Failed_Variable").GetInt32();
        }
        using (var doc = JsonDocument.Parse(Text("assets/Resources/Config/DailyGift.json")))
            foreach (var d in doc.RootElement.EnumerateArray())
                e.Gift.Add(new GiftDay(d.GetProperty("coin").GetInt32(), d.GetProperty("diamond").GetInt32(),
                    d.GetProperty("energyMinutes").GetInt32(), d.GetProperty("prop").GetInt32()));
        using (var doc = JsonDocument.Parse(Text("content/config/LevelMax.db")))
            e.LevelMax = doc.RootElement.GetProperty("level_max_limit").GetInt32();
        e.EnergyRefillPrice = Glimmerday.Economy.StrengthPanel.PricePerPoint;
        // A new player holds the match props the props store starts with.
        e.StartProps = Glimmerday.Economy.StageData.GetDefaultCounts().GetValueOrDefault("Clear");
        return e;
    }

    public static List<string> Split(string? text) =>
        (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
}

/// <summary>The model's knobs; README.md says where each figure comes from.</summary>
public sealed record Model
{
    public double SessionMinutes { get; init; } = 25;
    public int MaxDays { get; init; } = 40;
    public double SecondsPerPick { get; init; } = 2.2;
    public double SecondsAroundLevel { get; init; } = 30;      // loading, results panel, back home
    public double SecondsPerTask { get; init; } = 20;          // paying, the animation or the editor
    public double SecondsPerStory { get; init; } = 90;
    public double SecondsPerAd { get; init; } = 30;
    public int EnergyAdsPerDay { get; init; } = 3;             // "+1 energy" videos a player sits through in a day
    public int DoubleAdsPerDay { get; init; } = 3;             // "double the reward" videos, watched when they reach a task
    public int ReviveAdsPerDay { get; init; } = 4;             // "continue" videos after a full tray
    public int RevivesPerAttempt { get; init; } = 2;           // continues (video, then diamonds) before she gives the level up
    public double EnergyMinutesPerPoint { get; init; } = 30;
    public int MaxEnergy { get; init; } = 5;
    public int Seed { get; init; } = 25;
    /// <summary>Another of the level forge's players in place of the casual one with props and revives (no props, no revives).</summary>
    public SimPlayer? Player { get; init; }
}

public static class Simulation
{
    public static Result Run(string repo, Model? model = null)
    {
        var m = model ?? new Model();
        var eco = Economy.Read(repo);
        var rng = new Random(m.Seed);
        var r = new Result { TaskCount = eco.Phases.Sum(p => p.All.Count) };
        var puzzles = new Dictionary<int, Puzzle>();
        Puzzle? Level(int n)
        {
            if (puzzles.TryGetValue(n, out var p)) return p;
            if (!File.Exists(Levels.ShippedPath(n))) return null;
            return puzzles[n] = Levels.Load(n);
        }

        int stars = eco.StartStars, diamonds = eco.StartDiamonds, energy = m.MaxEnergy, level = 1, claims = 0, props = eco.StartProps;
        double unlimitedUntil = 0; // minutes of the simulated clock
        int phaseIndex = 0;
        var phase = eco.Phases[0];
        var remaining = new List<string>(phase.All);
        var visible = new List<string>(phase.Initial);
        bool firstLevelPlayed = false;
        string story = "";
        int storiesSeen = 1; // the opening story plays before the first home

        bool PayTasks(ref double used, double budget, int day)
        {
            bool paid = false;
            while (phaseIndex < eco.Phases.Count && used < budget)
            {
                // The player pays the first visible task she can afford, as the task panel lists them.
                var id = visible.FirstOrDefault(t => eco.Tasks.TryGetValue(t, out var task) && task.Cost <= stars);
                if (id == null) break;
                var task = eco.Tasks[id];
                stars -= task.Cost;
                used += m.SecondsPerTask;
                visible.Remove(id);
                remaining.Remove(id);
                visible.AddRange(Economy.Split(task.Next));
                r.TasksDone++;
                paid = true;
                if (remaining.Count > 0) continue;
                stars += phase.Coin;
                diamonds += phase.Diamond;
                var character = CharacterOf(phase.Id);
                phaseIndex++;
                if (phaseIndex >= eco.Phases.Count)
                {
                    r.Days = day;
                    r.Diary.Add($"day {day}: the last task ({id}) is paid");
                    break;
                }
                phase = eco.Phases[phaseIndex];
                remaining = new List<string>(phase.All);
                visible = new List<string>(phase.Initial);
                if (CharacterOf(phase.Id) != character)
                {
                    used += m.SecondsPerStory;
                    storiesSeen++;
                }
            }
            return paid;
        }

        double clock = 0; // minutes since the first start
        for (int day = 1; day <= m.MaxDays && phaseIndex < eco.Phases.Count; day++)
        {
            clock = (day - 1) * 24 * 60;
            r.Sessions++;
            // A day away fills the energy.
            energy = m.MaxEnergy;
            double used = 0, budget = m.SessionMinutes * 60;
            int energyAds = 0, doubleAds = 0, reviveAds = 0, tasksToday = r.TasksDone;
            bool playedToday = false;
            // The day's gift, claimed at home.
            var gift = eco.Gift[claims % eco.Gift.Count];
            claims++;
            stars += gift.Coin;
            diamonds += gift.Diamond;
            props += gift.Prop;
            if (gift.EnergyMinutes > 0) unlimitedUntil = Math.Max(unlimitedUntil, clock) + gift.EnergyMinutes;
            if (day == 1) unlimitedUntil = Math.Max(unlimitedUntil, clock) + 30; // the first press of play
            PayTasks(ref used, budget, day);

            double lastRegen = clock;
            while (used < budget && phaseIndex < eco.Phases.Count)
            {
                double now = clock + used / 60;
                // One point back every half hour of the session.
                while (now - lastRegen >= m.EnergyMinutesPerPoint) { lastRegen += m.EnergyMinutesPerPoint; energy = Math.Min(m.MaxEnergy, energy + 1); }
                bool unlimited = now < unlimitedUntil;
                if (energy <= 0 && !unlimited)
                {
                    if (energyAds < m.EnergyAdsPerDay) { energyAds++; r.Ads++; used += m.SecondsPerAd; energy = 1; }
                    else break; // out of energy for today: she closes the game
                }
                if (level > eco.LevelMax) { r.StuckReason ??= $"level {level} is past the level limit {eco.LevelMax}"; break; }
                var puzzle = Level(level);
                if (puzzle == null) { r.StuckReason ??= $"no map for level {level}"; break; }
                used += m.SecondsAroundLevel + puzzle.Tiles.Count * m.SecondsPerPick;
                r.Levels++;
                playedToday = true;
                if (!unlimited) energy--;
                int reviveAdsLeft = m.ReviveAdsPerDay - reviveAds;
                var play = m.Player != null ? new CasualPlay.Outcome { Won = m.Player.Plays(puzzle, rng) } : CasualPlay.Play(puzzle, rng, props, k =>
                {
                    if (k >= m.RevivesPerAttempt) return false;
                    if (reviveAds < m.ReviveAdsPerDay) { reviveAds++; r.Ads++; used += m.SecondsPerAd; return true; }
                    int price = eco.ReviveDiamonds + eco.ReviveDiamondsStep * k;
                    if (diamonds < price) return false;
                    diamonds -= price;
                    return true;
                });
                props -= play.PropsUsed;
                r.PropsUsed += play.PropsUsed;
                r.Revives += play.Revives;
                if (play.Won)
                {
                    if (!unlimited) energy++;
                    r.Wins++;
                    stars += eco.WinStars;
                    diamonds += eco.WinDiamonds;
                    level++;
                    // The doubling video is worth it when the second helping reaches a task the first does not.
                    var cheapest = visible.Where(eco.Tasks.ContainsKey).Select(t => eco.Tasks[t].Cost).DefaultIfEmpty(int.MaxValue).Min();
                    if (doubleAds < m.DoubleAdsPerDay && stars < cheapest && stars + eco.WinStars >= cheapest)
                    {
                        doubleAds++; r.Ads++; used += m.SecondsPerAd;
                        stars += eco.WinStars;
                        diamonds += eco.WinDiamonds;
                    }
                }
                if (!firstLevelPlayed)
                {
                    firstLevelPlayed = true;
                    // Home after the first level: is a task of the current phase within reach?
                    r.FirstTaskAfterFirstLevel = visible.Any(t => eco.Tasks.TryGetValue(t, out var task) && task.Cost <= stars) || r.TasksDone > 0;
                }
                PayTasks(ref used, budget, day);
            }
            int paidToday = r.TasksDone - tasksToday;
            if (paidToday == 0 && playedToday && phaseIndex < eco.Phases.Count) r.DaysWithoutTask.Add(day);
            r.Diary.Add($"day {day}: level {level}, {paidToday} tasks, {r.TasksDone}/{r.TaskCount} done, stars {stars}, diamonds {diamonds}, props {props}, ads {energyAds + doubleAds + reviveAds}");
            if (r.StuckReason != null && phaseIndex < eco.Phases.Count && paidToday == 0) break;
        }
        r.StarsLeft = stars;
        r.DiamondsLeft = diamonds;
        story = storiesSeen.ToString();
        r.Diary.Add("stories reached: " + story);
        return r;
    }

    private static string CharacterOf(string phaseId)
    {
        var parts = phaseId.Split('_');
        return parts.Length > 1 ? parts[1] : "";
    }
}
