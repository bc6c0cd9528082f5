using System.Diagnostics;
using System.Globalization;
using Glimmerday.Engine;
using Glimmerday.Engine.Desktop;
using Glimmerday.Samples;
using Debug = Glimmerday.Engine.Debug;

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

        var dataDir = Path.GetFullPath(options.DataDir ?? EngineOptions.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data folder {dataDir}: {e.Message}");
            return 2;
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
            $"Glimmerday starting: process started {started:yyyy-MM-ddTHH:mm:ss.fffZ}, args: {string.Join(' ', args)}"));

        if (!OpenFirstScene(options.Sample)) return 2;

        try
        {
            using var game = new DesktopGame(options, engine, () => UISystem.Current.DrawList);
            if (options.Script != null && !ScriptDriver.Attach(game, options.Script)) return 2;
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

    private static bool OpenFirstScene(string? sample)
    {
        if (sample != null)
        {
            var scene = SampleCatalog.Register(sample);
            if (scene == null)
            {
                Console.Error.WriteLine($"unknown sample '{sample}'; known: {string.Join(", ", SampleCatalog.Names)}");
                return false;
            }
            SceneManager.LoadSceneAsync(scene);
            return true;
        }
        StartGame();
        return true;
    }

    /// <summary>
    /// Where the game itself starts: its entry point registers its scenes and opens the first one. Until the
    /// game's scenes exist, the engine sample opens instead.
    /// </summary>
    private static void StartGame()
    {
        var entry = Type.GetType("Glimmerday.GameEntry, Glimmerday");
        var register = entry?.GetMethod("Register", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, Type.EmptyTypes);
        if (register != null)
        {
            register.Invoke(null, null);
            return;
        }
        Debug.Log("the game's scenes are not part of this build; opening the engine sample");
        SceneManager.LoadSceneAsync(SampleCatalog.Register("engine")!);
    }
}
