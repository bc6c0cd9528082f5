using System.Diagnostics;
using System.Text.Json;
using Glimmerday.Engine.Storage;
using Glimmerday.Tests.Child;

namespace Glimmerday.Tests.Sdk;

/// <summary>A test that mounts a file system of its own; only root may, and the test script runs as root.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (Environment.UserName != "root")
            Skip = "mounting a small tmpfs as a full disk needs root (tools/scripts/run-tests.sh runs as root in CI)";
    }
}

/// <summary>A real full file system under the data folder while the game plays: a small tmpfs filled to the brim.</summary>
public sealed class DiskFullTests : IDisposable
{
    private readonly string _mount = Path.Combine(Path.GetTempPath(), "gd-full-" + Guid.NewGuid().ToString("N"));
    private bool _mounted;

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", "-l", _mount);
        try { Directory.Delete(_mount, true); } catch (IOException) { }
    }

    /// <summary>Writes until the file system refuses another byte.</summary>
    private static void FillUp(string path)
    {
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        for (int size = 4096; size > 0; size /= 2)
            try { while (true) filler.Write(block, 0, size); } catch (IOException) { }
    }

    [MountFact]
    public void On_a_full_disk_the_data_folder_lock_is_taken_and_let_go_without_an_error_escaping()
    {
        Directory.CreateDirectory(_mount);
        Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", _mount);
        _mounted = true;
        var data = Path.Combine(_mount, "data");
        Directory.CreateDirectory(data);
        FillUp(Path.Combine(_mount, "filler.bin"));

        // The process id cannot be written; closing the file must not try again and throw (the game's last act).
        var held = DataFolderLock.TryAcquire(data, out bool elsewhere);
        Assert.NotNull(held);
        Assert.False(elsewhere);
        held!.Dispose();
        using var again = DataFolderLock.TryAcquire(data, out elsewhere);
        Assert.NotNull(again);
        Assert.False(elsewhere);
    }

    [MountFact]
    public void A_disk_that_fills_while_playing_shows_one_notice_and_what_was_kept_in_memory_is_written_when_space_returns()
    {
        Directory.CreateDirectory(_mount);
        Run("mount", "-t", "tmpfs", "-o", "size=6m", "tmpfs", _mount);
        _mounted = true;
        var data = Path.Combine(_mount, "data");
        Directory.CreateDirectory(data);

        using var child = ChildRun.Start(DiskFullChild.Mode, data);
        child.WaitForLine("READY");
        var filler = Path.Combine(_mount, "filler.bin");
        FillUp(filler);
        child.Tell("FILLED");
        // The game plays on through the full disk; the notice is up.
        Assert.Equal("FULL notice=True prefs=True shot=False", child.WaitForLine("FULL"));
        Assert.False(child.HasExited);
        // A write that failed leaves nothing behind: no empty file aside of the window's place, no empty picture.
        Assert.Equal([], Directory.GetFiles(data, "window.json*"));
        Assert.Equal([], Directory.Exists(Path.Combine(data, "screenshots")) ? Directory.GetFiles(Path.Combine(data, "screenshots")) : []);

        File.Delete(filler);
        child.Tell("FREED");
        var done = child.WaitForLine("DONE").Split(' ');
        Assert.True(child.WaitForExit() == 0, child.Output);
        Assert.Equal(("notice=False", "flushed=True"), (done[3], done[4]));
        Assert.Single(child.Output.Split('\n'), l => l.Contains("the player is told progress cannot be saved"));

        // Every event of the run is in the file once, whole, and the last save is on disk.
        var lines = File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl"));
        Assert.Equal(int.Parse(done[1]), lines.Length);
        var numbers = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("properties").GetProperty("n").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(0, lines.Length), numbers);
        using var prefs = PrefsStore.Open(data);
        Assert.Equal(int.Parse(done[2]), prefs.GetInt("level"));

        // The log went on once it could, with a line saying how many were lost (one each time it resumed: other
        // writers giving pages back may let it resume for a moment while the disk is still full), then the run's end.
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        var lost = Enumerable.Range(0, log.Length).Where(i => log[i].Contains("line(s) were lost while the log file could not be written")).ToList();
        Assert.NotEmpty(lost);
        Assert.Contains(log.Skip(lost[^1]), l => l.Contains("child: played on after the disk was freed"));
        // What did not fit was cut off whole: no piece of the long line stays in the file.
        Assert.DoesNotContain(log, l => l.Contains("child: a line too long") || l.Contains("\0"));
    }

    [MountFact]
    public void A_save_on_a_disk_already_full_at_start_is_read_as_it_is_the_notice_shows_and_nothing_fresh_is_written_over_it()
    {
        Directory.CreateDirectory(_mount);
        Run("mount", "-t", "tmpfs", "-o", "size=3m", "tmpfs", _mount);
        _mounted = true;
        var data = Path.Combine(_mount, "data");
        using (var played = PrefsStore.Open(data))
        {
            played.SetInt("zenMatchLevel", 58);
            played.SetString("StoryShowIndex", "3");
            played.Save();
        }
        var filler = Path.Combine(_mount, "filler.bin");
        FillUp(filler);

        try
        {
            using (var full = PrefsStore.Open(data))
            {
                Assert.False(full.IsOpen);
                Assert.True(StorageHealth.Failing);                       // the player is told progress is not saved
                Assert.Equal(58, full.GetInt("zenMatchLevel"));           // and sees their own game
                Assert.Equal("3", full.GetString("StoryShowIndex"));
                File.Delete(filler);                                      // room again while this run goes on
                full.SetInt("zenMatchLevel", 59);
                full.DeleteKey("StoryShowIndex");
                full.Save();
            }
            using var after = PrefsStore.Open(data);
            Assert.True(after.IsOpen);
            Assert.Equal(58, after.GetInt("zenMatchLevel"));
            Assert.Equal("3", after.GetString("StoryShowIndex"));
        }
        finally { StorageHealth.Recovered("prefs"); }
    }
}
