using Glimmerday.LevelForge;
using Glimmerday.Playthrough;

// Plays the shipped game as a casual player of 25 minutes a day and prints how long its story lasts.
var verbose = args.Contains("--days");
int at = Array.IndexOf(args, "--player");
var model = new Model { Player = at >= 0 && at + 1 < args.Length && args[at + 1] != "casual" ? Players.ByName(args[at + 1]) : null };
var result = Simulation.Run(Levels.Repo, model);
if (verbose)
    foreach (var line in result.Diary) Console.WriteLine(line);
Console.WriteLine($"tasks {result.TasksDone}/{result.TaskCount}, levels won {result.Wins}/{result.Levels}, first task after the first level: {(result.FirstTaskAfterFirstLevel ? "yes" : "no")}, "
    + $"days with energy but no task: {(result.DaysWithoutTask.Count == 0 ? "none" : string.Join(",", result.DaysWithoutTask))}"
    + (result.StuckReason != null ? ", stuck: " + result.StuckReason : ""));
Console.WriteLine(result.Line);
return result.TasksDone == result.TaskCount ? 0 : 1;
