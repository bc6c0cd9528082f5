/*
 * Checks how TaskDataMgr and the TaskPhase it hands out load their tables, offer tasks, save
 * progress, move between phases and cope with broken input. Manager writes two small JSON tables
 * into the host's data folder and then builds a TaskDataMgr, which reads them. Tests finish tasks
 * through Complete, which removes a task, offers its followers and advances the phase when none
 * are left. Progress lives in PlayerPrefs, so a second manager built in the same test resumes from
 * the first one's save. GoldCheck and ChangeCharacterCallBack are static, so they are set before
 * each test and put back after it.
 */
using System.Text.Json;
using Glimmerday.Tests.Core;
using Glimmerday.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Story;

namespace Glimmerday.Tests.Tasks;

public class TaskDataTests : IDisposable
{
    private readonly FoundationHost _host = new();

    /// <summary>
    /// The first two phases belong to character "1" and the last to "2", so both kinds of phase
    /// change occur. Only a is visible at first; nothing opens c or d, so tests complete them
    /// without their being on offer.
    /// </summary>
    private const string Phases = """
        [ { "id": "phase_1", "allMissions": "a,b,c,d", "initialMissions": "a", "coin": 100, "diamond": 10, "story_title": "t1" },
          { "id": "phase_1_more", "allMissions": "e", "initialMissions": "e", "coin": 0, "diamond": 0, "story_title": "t2" },
          { "id": "phase_2", "allMissions": "f", "initialMissions": "f", "coin": 0, "diamond": 0, "story_title": "t3" } ]
        """;

    /// <summary>
    /// Task x is opened by a but listed in no phase, which separates visible tasks from counted
    /// ones. The second row with id a must lose to the first.
    /// </summary>
    private const string Tasks = """
        [ { "id": "a", "nextMission": "b,x", "TaskType": 3, "AnimName": "stretch", "cost": 40 },
          { "id": "b", "nextMission": "", "TaskType": 1, "slotName": "toufa", "ChangeType": 1, "cost": 60 },
          { "id": "c", "TaskType": 0, "AnimName": "wave", "cost": 80 },
          { "id": "d", "TaskType": 2, "AnimName": "zhanshi", "cost": 90 },
          { "id": "e", "TaskType": 0, "AnimName": "hop", "cost": 10 },
          { "id": "f", "TaskType": 0, "AnimName": "shy", "cost": 10 },
          { "id": "x", "TaskType": 0, "AnimName": "twirl", "cost": 5 },
          { "id": "a", "TaskType": 0, "AnimName": "duplicate", "cost": 1 } ]
        """;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The purse refuses
    /// all prices until a test installs its own check.
    /// </summary>
    public TaskDataTests()
    {
        // The tests hold the purse; the currency system's own balance is not theirs to change.
        TaskDataMgr.GoldCheck = _ => false;
        EventMgr.ChangeCharacterCallBack = null;
    }

    public void Dispose()
    {
        // The static hooks outlive this instance; left in place, they would leak into tests of
        // other classes.
        TaskDataMgr.GoldCheck = TaskDataMgr.DefaultGoldCheck;
        EventMgr.ChangeCharacterCallBack = null;
        _host.Dispose();
    }

    /// <summary>Tables in the data folder win over the shipped ones, which makes them the fixture.</summary>
    private TaskDataMgr Manager(string phases = Phases, string tasks = Tasks)
    {
        // Both files must be on disk before the constructor runs, because it is the new manager
        // that reads them.
        File.WriteAllText(Path.Combine(_host.DataDir, TaskDataMgr.PhaseFile), phases);
        File.WriteAllText(Path.Combine(_host.DataDir, TaskDataMgr.TaskFile), tasks);
        return new TaskDataMgr();
    }

    /// <summary>
    /// The order matters: the task leaves the phase first, then its followers are offered, and only
    /// then is the phase tested for being finished. That test looks at the remaining listed tasks,
    /// not the visible ones, so x still on offer does not hold phase_1 open. The id must exist in
    /// the task table, or the lookup gives null and the helper throws.
    /// </summary>
    private static void Complete(TaskDataMgr mgr, string id)
    {
        var phase = mgr.getCurrentTaskPhase()!;
        phase.MissionComplete(id);
        phase.addMiision(mgr.getTaskData(id)!.nextMission);
        if (phase.allMissionIds().Count == 0) mgr.MissionComplete();
    }

    [Fact]
    public void A_fresh_save_starts_at_the_first_phase_and_saves_nothing_until_a_task_completes()
    {
        var mgr = Manager();
        var phase = mgr.getCurrentTaskPhase()!;
        Assert.Equal("phase_1", mgr.currentPhaseName);
        Assert.Equal("1", mgr.characterName);
        Assert.Equal(new[] { "a" }, phase.getCurrentMissions());
        Assert.Equal(0f, phase.getProgress());
        Assert.Equal(4, phase.allMissionCount);
        // Saved lists are keyed by phase id plus a suffix, so reading the starting state must not
        // create either key.
        Assert.False(PlayerPrefs.HasKey("phase_1currentShow"));
        Assert.False(PlayerPrefs.HasKey("phase_1allMission"));
    }

    [Fact]
    public void Completing_a_task_shows_its_next_tasks_in_order_saves_at_once_and_a_restart_resumes_there()
    {
        var mgr = Manager();
        Complete(mgr, "a");
        Assert.Equal(new[] { "b", "x" }, mgr.getCurrentTaskPhase()!.getCurrentMissions());
        Assert.Equal(new[] { "b", "x" }, PlayerSaving.getList<string>("phase_1currentShow", null));

        // Built directly rather than through Manager: the tables are still on disk, and only the
        // saved lists can tell it that a is done.
        var again = new TaskDataMgr();
        Assert.Equal(new[] { "b", "x" }, again.getCurrentTaskPhase()!.getCurrentMissions());
        // This list holds what is left of the phase: a has gone, and x never belonged to it.
        Assert.Equal(new[] { "b", "c", "d" }, again.getCurrentTaskPhase()!.allMissionIds());
    }

    [Fact]
    public void Progress_counts_only_the_phase_tasks_whatever_else_became_visible()
    {
        var mgr = Manager();
        var phase = mgr.getCurrentTaskPhase()!;
        Complete(mgr, "a");
        // One of the four listed tasks is done, so 1/4.
        Assert.Equal(0.25f, phase.getProgress());
        Complete(mgr, "x"); // visible through nextMission, not a task of the phase
        Assert.Equal(0.25f, phase.getProgress());
        Complete(mgr, "b");
        Complete(mgr, "c");
        Complete(mgr, "d");
        // The variable still holds the finished phase, now 4/4, while the manager has already
        // moved on to the next one.
        Assert.Equal(1f, phase.getProgress());
        Assert.Equal("phase_1_more", mgr.currentPhaseName);
    }

    [Fact]
    public void The_phase_advance_tells_of_a_change_of_character_once_and_a_same_character_phase_tells_nothing()
    {
        var mgr = Manager();
        var told = new List<string>();
        EventMgr.ChangeCharacterCallBack = told.Add;
        foreach (var id in new[] { "a", "b", "c", "d" }) Complete(mgr, id);
        Assert.Equal(1, PlayerSaving.getInteger("taskIndex", 0));
        // Index 0 to 1 goes from phase_1 to phase_1_more, both character "1", so nobody is told.
        Assert.Empty(told);

        Complete(mgr, "e");
        Assert.Equal(new[] { "2" }, told);
        Assert.Equal("2", mgr.characterName);
        Assert.Equal(new[] { "f" }, mgr.getCurrentTaskPhase()!.getCurrentMissions());

        // Past the last phase the finished one stays current, empty and complete.
        Complete(mgr, "f");
        // The index equals the number of phases here, one past the last valid position, yet the
        // last phase object is kept.
        Assert.Equal(3, mgr.currentPhaseIndex);
        Assert.True(mgr.AllPhasesDone);
        Assert.Equal("phase_2", mgr.currentPhaseName);
        Assert.Empty(mgr.getCurrentTaskPhase()!.getCurrentMissions());
        Assert.Equal(1f, mgr.getCurrentTaskPhase()!.getProgress());
        Assert.Single(told);
    }

    [Fact]
    public void The_first_of_two_rows_with_one_id_wins_and_an_unknown_id_is_logged()
    {
        var mgr = Manager();
        Assert.Equal("stretch", mgr.getTaskData("a")!.AnimName);
        Assert.Null(mgr.getTaskData("zz"));
        // The log line names the current phase as well as the id that was not found.
        Assert.True(_host.Logged("phase_1 没有这个任务，任务id是 zz"));
    }

    [Fact]
    public void CanDoTask_asks_the_gold_check_in_list_order_and_is_false_on_an_empty_list()
    {
        var mgr = Manager();
        var asked = new List<int>();
        int purse = 4;
        TaskDataMgr.GoldCheck = cost => { asked.Add(cost); return cost <= purse; };
        // Only a is visible and costs 40, more than the purse of 4.
        Assert.False(mgr.CanDoTask());
        Complete(mgr, "a");
        // Drops the 40 asked by the first call, so the list below holds only the second call's
        // questions.
        asked.Clear();
        purse = 5;
        Assert.True(mgr.CanDoTask());
        // b at 60 is refused, then x at 5 is affordable.
        Assert.Equal(new[] { 60, 5 }, asked);

        // A saved empty list must count as a real value. Were it taken for a missing one, a would
        // be offered again and the purse of 1000 would cover its 40.
        PlayerSaving.setList("phase_1currentShow", new List<string>());
        purse = 1000;
        Assert.False(new TaskDataMgr().CanDoTask());
    }

    /// <summary>
    /// The cases run from unreadable or empty tables to rows that parse but contradict themselves.
    /// The last two share one table: it lacks b, which the phase lists, and its task a leads to a q
    /// that does not exist, so both messages must come from a single load.
    /// </summary>
    [Theory]
    [InlineData("not json", Tasks, "TaskPhaseData does not parse")]
    [InlineData("[]", Tasks, "the phase table is empty")]
    [InlineData(Phases, """[ { "id": "a", "TaskType": 7 } ]""", "task a has unknown type 7")]
    [InlineData(Phases, """[ { "id": "a", "TaskType": 1 } ]""", "slot task a names no slot")]
    [InlineData(Phases, """[ { "id": "a", "nextMission": "q", "TaskType": 0 } ]""", "phase phase_1 lists task b, which the task table lacks")]
    [InlineData(Phases, """[ { "id": "a", "nextMission": "q", "TaskType": 0 } ]""", "task a leads to task q")]
    public void Broken_tables_are_logged_and_leave_a_working_manager(string phases, string tasks, string logged)
    {
        var mgr = Manager(phases, tasks);
        Assert.True(_host.Logged(logged), "expected a log line with: " + logged);
        // The purse refuses all prices here, so this shows that the call still answers instead of
        // throwing.
        Assert.False(mgr.CanDoTask());
    }

    [Fact]
    public void Without_local_tables_the_shipped_story_is_read()
    {
        // No files are written to the data folder first, so the manager falls back to the shipped
        // tables.
        var mgr = new TaskDataMgr();
        Assert.Equal("phase_1", mgr.currentPhaseName);
        Assert.Equal(new[] { "101" }, mgr.getCurrentTaskPhase()!.getCurrentMissions());
        Assert.Equal("stretch", mgr.getTaskData("101")!.AnimName);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_saved_phase_past_the_table_leaves_no_current_phase()
    {
        // Saved before the manager is built, since it takes its position from the save. Index 9
        // lies beyond the three phases, and unlike finishing the last phase in play, there is no
        // earlier phase object to keep.
        PlayerSaving.setInteger("taskIndex", 9);
        var mgr = Manager();
        Assert.Null(mgr.getCurrentTaskPhase());
        Assert.True(mgr.AllPhasesDone);
        Assert.False(mgr.CanDoTask());
    }

    [Fact]
    public void A_task_already_on_offer_or_done_is_not_offered_again()
    {
        // A save from the older table: a and b done, c and d on offer; the current table has c open d again and d
        // open a (done) and e.
        const string phases = """
            [ { "id": "phase_1", "allMissions": "a,b,c,d,e", "initialMissions": "a", "coin": 0, "diamond": 0, "story_title": "t1" } ]
            """;
        const string tasks = """
            [ { "id": "a", "nextMission": "b", "TaskType": 0, "AnimName": "wave", "cost": 1 },
              { "id": "b", "nextMission": "c,d", "TaskType": 0, "AnimName": "wave", "cost": 1 },
              { "id": "c", "nextMission": "d", "TaskType": 0, "AnimName": "wave", "cost": 1 },
              { "id": "d", "nextMission": "a,e", "TaskType": 0, "AnimName": "wave", "cost": 1 },
              { "id": "e", "TaskType": 0, "AnimName": "wave", "cost": 1 } ]
            """;
        var mgr = Manager(phases, tasks);
        Complete(mgr, "a");
        Complete(mgr, "b");
        var phase = mgr.getCurrentTaskPhase()!;
        Assert.Equal(new[] { "c", "d" }, phase.getCurrentMissions());
        Complete(mgr, "c");
        // c leads to d, which is already on offer, so d must appear once and not twice.
        Assert.Equal(new[] { "d" }, phase.getCurrentMissions());
        Complete(mgr, "d");
        // d leads to a and e; a is done and is dropped, leaving e alone.
        Assert.Equal(new[] { "e" }, phase.getCurrentMissions());
    }

    [Fact]
    public void The_next_slot_unlock_is_found_from_the_current_phase_on_for_the_character_and_skips_open_slots()
    {
        // Character "1" has a phase on each side of character "2", so a search for her must pass
        // over a phase that is not hers.
        const string phases = """
            [ { "id": "phase_1", "allMissions": "a,b", "initialMissions": "a", "coin": 0, "diamond": 0, "story_title": "t1" },
              { "id": "phase_2", "allMissions": "c", "initialMissions": "c", "coin": 0, "diamond": 0, "story_title": "t2" },
              { "id": "phase_1_late", "allMissions": "d,e", "initialMissions": "d", "coin": 0, "diamond": 0, "story_title": "t3" } ]
            """;
        const string tasks = """
            [ { "id": "a", "nextMission": "b", "TaskType": 1, "slotName": "toufa", "cost": 1 },
              { "id": "b", "TaskType": 0, "AnimName": "wave", "cost": 1 },
              { "id": "c", "TaskType": 1, "slotName": "xiezi", "cost": 1 },
              { "id": "d", "TaskType": 1, "slotName": "toufa", "cost": 1 },
              { "id": "e", "TaskType": 1, "slotName": "lianyiqun", "cost": 1 } ]
            """;
        var mgr = Manager(phases, tasks);
        // The search takes the slots of interest and a test for slots already open, and returns
        // the first task that opens one of the closed ones.
        var body = new[] { "lianyiqun", "xiezi" };
        var open = new HashSet<string>();
        // Character 2's xiezi task is no business of character 1; her own later phase has the dress.
        Assert.Equal("e", mgr.NextSlotUnlock("1", body, open.Contains)?.id);
        // Both a and d open toufa; a wins because its phase comes first.
        Assert.Equal("a", mgr.NextSlotUnlock("1", new[] { "toufa" }, open.Contains)?.id);
        open.Add("toufa");
        // With toufa open, a and d are both passed over and nothing else matches.
        Assert.Null(mgr.NextSlotUnlock("1", new[] { "toufa" }, open.Contains));
        Assert.Equal("c", mgr.NextSlotUnlock("2", body, open.Contains)?.id);
        // a and b finish phase_1, and c finishes phase_2, so the search now starts at
        // phase_1_late, behind which c lies.
        Complete(mgr, "a");
        Complete(mgr, "b");
        Complete(mgr, "c");
        // Past phases are not offered again.
        Assert.Null(mgr.NextSlotUnlock("2", body, open.Contains));
    }
}
