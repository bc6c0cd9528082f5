using Glimmerday.Audio;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Prefabs;
using Glimmerday.Protection;
using Glimmerday.Scenes;
using Glimmerday.Story;
using Glimmerday.UI;

namespace Glimmerday;

/// <summary>Registers the game's scenes and templates with the engine; the executable opens <see cref="FirstScene"/>.</summary>
public static class GameEntry
{
    public const string FirstScene = "Splash";

    public static void Register()
    {
        SceneManager.Register(SplashScene.Name, SplashScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        SceneManager.Register(ZenMatchScene.Name, ZenMatchScene.Build);
        SceneManager.Register(StoryScene.Name, StoryScene.Build);
        PanelTemplates.Register();
        EffectTemplates.Register();
        CharacterTemplate.Register();
        ProtectionTemplates.Register();
        LinkNotice.Install();
        ScreenshotNotice.Install();
    }

    /// <summary>
    /// Starts, on a worker thread, what the first frames would otherwise do on the main thread and can do anywhere:
    /// the reading plans of the tables the start-up reads and the clock's time format. Called while the window opens; the tables are read as
    /// before, only sooner.
    /// </summary>
    public static void PrepareAhead()
    {
        Task.Run(static () =>
        {
            AudioMgr.PrepareReading();
            TaskDataMgr.PrepareReading();
            // The clock writes the time in its first frame: the zone and the calendar it formats with are read here.
            _ = PlayerSaving.FormatTime(DateTime.Now);
        });
    }

    /// <summary>
    /// Starts decoding the first screen's pictures on worker threads. Called once the host knows the screen they are
    /// kept for and draws ahead (see <see cref="Engine.Assets.Texture2D.DecodeAheadOfDrawing"/>), while the window
    /// opens, so the splash finds them ready; elsewhere it does nothing.
    /// </summary>
    public static void DecodeFirstPicturesAhead() => SplashPanelTemplate.DecodeAhead();
}
