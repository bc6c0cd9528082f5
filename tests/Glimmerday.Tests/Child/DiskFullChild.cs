using Glimmerday.Engine.Desktop;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.Child;

/// <summary>
/// Plays on while the parent fills the disk under the data folder, then frees it: every frame records an analytics
/// event, saves the prefs and writes a log line, as the game does. While the disk is full it also keeps the window's
/// place and takes a screenshot, as the end of a run and F12 do.
/// </summary>
public static class DiskFullChild
{
    public const string Mode = "disk-full";

    public static int Run(string dataDir)
    {
        using var game = new GameTestHost(dataDir: dataDir, registerSdk: false);
        var notice = SaveProblemNotice.Install();
        var recorder = new AnalyticsRecorder(dataDir);
        int recorded = 0, level = 0;
        void Play()
        {
            recorder.Record(AnalyticsKinds.Track, "level_play", "{\"n\":" + recorded + "}");
            Debug.Log("child: play " + recorded);
            recorded++;
            PlayerPrefs.SetInt("level", ++level);
            PlayerPrefs.SetString("filler" + level % 50, new string('x', 2000));
            PlayerPrefs.Save();
            game.Host.Step();
            Thread.Sleep(5);
        }
        Play();
        recorder.Flush(TimeSpan.FromSeconds(5));
        ChildProgram.Say("READY");
        ChildProgram.WaitFor("FILLED");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(notice.Shown && recorder.WriteFailing) && clock.Elapsed.TotalSeconds < 30) Play();
        for (int i = 0; i < 20; i++) Play();
        // A line longer than a page needs room the disk does not have, however much the file's last page still holds.
        Debug.Log("child: a line too long for a full disk " + new string('x', 6000));
        new WindowPlacement(10, 20, 540, 960, false).Save(dataDir);
        // Noise does not compress: the picture needs more room than a full disk has.
        var pixels = new byte[128 * 128 * 4];
        new Random(7).NextBytes(pixels);
        bool shot = PngWriter.TryWrite(Path.Combine(dataDir, "screenshots", "full.png"), pixels, 128, 128);
        ChildProgram.Say($"FULL notice={notice.Shown} prefs={PlayerPrefs.Store.IsOpen} shot={shot}");
        ChildProgram.WaitFor("FREED");
        clock.Restart();
        // The log tries its file again a while after it failed.
        while ((notice.Shown || recorder.WriteFailing || clock.ElapsedMilliseconds < 2 * Log.RetryMilliseconds) && clock.Elapsed.TotalSeconds < 30) Play();
        for (int i = 0; i < 5; i++) Play();
        Debug.Log("child: played on after the disk was freed");
        bool flushed = recorder.Flush(TimeSpan.FromSeconds(5));
        recorder.Dispose();
        ChildProgram.Say($"DONE {recorded} {level} notice={notice.Shown} flushed={flushed}");
        return 0;
    }
}
