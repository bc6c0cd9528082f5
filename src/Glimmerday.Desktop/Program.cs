using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Glimmerday.Engine.Desktop;
using Glimmerday.NativeSdk.Desktop;
#if DEVELOPER_BUILD
using Glimmerday.Samples;
#endif
using Debug = Glimmerday.Engine.Platform.Debug;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.Typography;
using Glimmerday.Scenes;
using Glimmerday.Engine.UI;

namespace Glimmerday.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

#if !DEVELOPER_BUILD
        // A player's build has no demonstration scenes and no automation: those are for a build from source.
        if (options.Sample != null || options.Script != null || options.RawTwin)
        {
            Console.Error.WriteLine("--sample, --script and --raw-twin are for a build from source; this is a player's build");
            return 2;
        }
#endif

        // A settings file named on the command line that is not there is a mistake to stop at, not to run past.
        if (options.SettingsFile != null && !File.Exists(options.SettingsFile))
        {
            Console.Error.WriteLine($"settings file not found: {options.SettingsFile}");
            return 2;
        }

        var dataDir = Path.GetFullPath(options.DataDir ?? EngineOptions.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }

        // One copy of the game per data folder: a second one would overwrite the first one's saves (a purchase
        // included) with its own. It says so and ends without touching the folder.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out bool alreadyRunning);
        if (alreadyRunning)
        {
            Console.Error.WriteLine(AlreadyRunningScene.Message(dataDir));
            return ShowAlreadyRunning(options, dataDir);
        }

        var engineOptions = EngineOptions.Create(dataDir, extraSettingsFile: options.SettingsFile) with
        {
            Language = options.Language,
            LogFile = options.LogFile,
            FixedStep = options.Fast ? 1f / 60f : null,
        };

        using var engine = new EngineContext(engineOptions);
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Glimmerday starting: version {AppVersion.Current}, process started {started:yyyy-MM-ddTHH:mm:ss.fffZ}, args: {string.Join(' ', args)}"));

        // The stand-in for the phone's native SDK answers the classes the game opens by name.
        DesktopPlatformSdk.Register();
        if (!OpenFirstScene(options.Sample)) return 2;

        try
        {
            using var game = new DesktopGame(options, engine, () => UISystem.Current.DrawList);
            if (options.Sample == null) Task.Run(GameEntry.DecodeFirstPicturesAhead);
            if (options.Script != null && !ScriptDriver.Attach(game, options.Script)) return 2;
            // A terminal's Ctrl+C or a session's SIGTERM ends the run in order, so saves are flushed and the log closed.
            void Stop(PosixSignalContext signal)
            {
                signal.Cancel = true;
                Debug.Log($"signal {signal.Signal}: ending the run");
                engine.MainThread.Post(() => game.EndRun(0));
            }
            using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            game.Run();
            Debug.Log($"Glimmerday ends with exit code {game.ExitCode}");
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Debug.LogError($"the window failed: {e}");
            return 3;
        }
    }

    /// <summary>Exit code of a copy that found the game already running on its data folder.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>The notice in a small window of its own; its log goes to the console only, not the other copy's file.</summary>
    private static int ShowAlreadyRunning(DesktopOptions options, string dataDir)
    {
        var noticeDir = Path.Combine(Path.GetTempPath(), "glimmerday-notice-" + Environment.ProcessId);
        try
        {
            var engineOptions = EngineOptions.Create(noticeDir, extraSettingsFile: options.SettingsFile) with
            {
                Language = options.Language,
                LogFile = options.LogFile,
                FixedStep = options.Fast ? 1f / 60f : null,
            };
            using var engine = new EngineContext(engineOptions);
            AlreadyRunningScene.Register(dataDir);
            SceneManager.LoadSceneAsync(AlreadyRunningScene.Name);
            using var game = new DesktopGame(options.WindowSizeGiven ? options : options with { WindowWidth = 360, WindowHeight = 480 }, engine, () => UISystem.Current.DrawList);
            if (options.Script != null && !ScriptDriver.Attach(game, options.Script)) return 2;
            game.Run();
        }
        catch (Exception e)
        {
            // No display: the line on the console is the whole notice.
            Console.Error.WriteLine($"the notice window could not open: {e.Message}");
        }
        finally
        {
            try { Directory.Delete(noticeDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return AlreadyRunningExitCode;
    }

    private static bool OpenFirstScene(string? sample)
    {
#if DEVELOPER_BUILD
        if (sample != null)
        {
            // The engine samples know nothing of the game; the game's own demonstration scene is named here.
            var scene = sample switch
            {
                "gameui" => GameUiSampleScene.Register(),
                "dressup" => DressUpSampleScene.Register(),
                "economy" => EconomySampleScene.Register(),
                "level" => LevelSampleScene.Register(),
                _ => SampleCatalog.Register(sample),
            };
            if (scene == null)
            {
                Console.Error.WriteLine($"unknown sample '{sample}'; known: {string.Join(", ", SampleCatalog.Names)}, gameui, dressup, economy, level");
                return false;
            }
            SceneManager.LoadSceneAsync(scene);
            return true;
        }
#endif
        StartGame();
        return true;
    }

    /// <summary>Where the game itself starts: its scenes and templates are registered, then its first scene opens.</summary>
    private static void StartGame()
    {
        // What the first frames read from disk starts on worker threads now, while the window opens (a fifth of a
        // second the main thread spends in the window library): the save file with its checks, the text fonts and
        // the tables' reading plans. Each use takes over what is ready and waits for what is not.
        PlayerPrefs.OpenAhead();
        var assets = EngineContext.Current.Options.AssetsDir;
        Task.Run(() => FontStack.LoadDefault(assets));
        GameEntry.PrepareAhead();
        GameEntry.Register();
        SceneManager.LoadSceneAsync(GameEntry.FirstScene);
    }
}
