using Glimmerday.Engine.Storage;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.Child;

/// <summary>
/// Plays on while the parent fills the disk under the data folder, then frees it: every frame records an analytics
/// event and saves the prefs, as the game does.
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
        ChildProgram.Say($"FULL notice={notice.Shown} prefs={PlayerPrefs.Store.IsOpen}");
        ChildProgram.WaitFor("FREED");
        clock.Restart();
        while ((notice.Shown || recorder.WriteFailing) && clock.Elapsed.TotalSeconds < 30) Play();
        for (int i = 0; i < 5; i++) Play();
        bool flushed = recorder.Flush(TimeSpan.FromSeconds(5));
        recorder.Dispose();
        ChildProgram.Say($"DONE {recorded} {level} notice={notice.Shown} flushed={flushed}");
        return 0;
    }
}
