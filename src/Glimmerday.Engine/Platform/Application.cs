using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Engine.Platform;

/// <summary>
/// Process-wide platform facts and services. The engine context attaches its options at start
/// (<see cref="Attach"/>) and detaches at shutdown, which flushes the preference store and closes the log.
/// </summary>
public static class Application
{
    private static EngineOptions? _options;
    private static bool _languageOverrideReported;

    public static EngineOptions Options => _options ??= new EngineOptions();

    public static bool isAttached => _options != null;

    public static string persistentDataPath => Options.DataDir;
    public static string dataPath => Options.AssetsDir;
    public static string streamingAssetsPath => Path.Combine(Options.AssetsDir, "StreamingAssets");
    public static string resourcesPath => Path.Combine(Options.AssetsDir, "Resources");

    /// <summary>The --language override when it names a language, else the current UI culture's language.</summary>
    public static SystemLanguage systemLanguage
    {
        get
        {
            var over = Options.Language;
            if (!string.IsNullOrWhiteSpace(over))
            {
                if (LanguageResolver.TryParse(over, out var lang)) return lang;
                if (!_languageOverrideReported)
                {
                    _languageOverrideReported = true;
                    Log.Current.Error($"unknown language override '{over}', using the device language");
                }
            }
            return LanguageResolver.FromCulture(CultureInfo.CurrentUICulture);
        }
    }

    /// <summary>Set by the host: what quitting means (closing the window, ending the headless run).</summary>
    public static Action? QuitHandler { get; set; }

    /// <summary>When set, URLs go here instead of to the browser (tests, automation). Return false for a failure.</summary>
    public static Func<string, bool>? OpenUrlHandler { get; set; }

    /// <summary>Every URL handed to <see cref="OpenURL"/> that passed the checks, before it is opened.</summary>
    public static event Action<string>? urlOpening;

    /// <summary>
    /// An address that passed the checks but could not be opened (no opener, or it gave up), on the main thread,
    /// so the game can tell the player where to find the page instead of leaving the tap unanswered.
    /// </summary>
    public static event Action<string>? urlOpenFailed;

    /// <summary>
    /// A screenshot the player asked for (F12) was written, or could not be: its path and whether it was written.
    /// Raised at the main-thread step of a frame, so the game can say on screen where the picture went.
    /// </summary>
    public static event Action<string, bool>? screenshotTaken;

    /// <summary>Hands the outcome of a player's screenshot to <see cref="screenshotTaken"/> on the next frame.</summary>
    public static void ReportScreenshot(string path, bool written)
    {
        var home = MainThreadHandle.Capture();
        if (home == null) return;
        home.Post(() =>
        {
            try { screenshotTaken?.Invoke(path, written); }
            catch (Exception e) { Log.Current.Error($"screenshot listener failed: {e.Message}"); }
        });
    }

    /// <summary>Raised by <see cref="Detach"/> before the services close.</summary>
    public static event Action? detaching;

    public static void Attach(EngineOptions options)
    {
        _options = options;
        _languageOverrideReported = false;
        StorageHealth.Reset();
        Log.Open(options.LogPath);
        Log.Current.Info($"engine attached: data {options.DataDir}, assets {options.AssetsDir}");
        // Read before this log existed, they would otherwise have reached only the console.
        foreach (var problem in options.Settings.Problems) Log.Current.Error(problem);
    }

    /// <summary>Orderly shutdown of the services: prefs flushed and closed, caches dropped, log closed.</summary>
    public static void Detach()
    {
        try { detaching?.Invoke(); }
        catch (Exception e) { Log.Current.Error($"shutdown listener failed: {e.Message}"); }
        PlayerPrefs.Close();
        Resources.ClearCache();
        AssetBundle.UnloadAllAssetBundles(true);
        QuitHandler = null;
        OpenUrlHandler = null;
        _options = null;
        Log.Reset();
    }

    public static void Quit()
    {
        Log.Current.Info("application quit requested");
        var q = QuitHandler;
        if (q == null)
        {
            Log.Current.Error("quit requested but the host gave no way to quit");
            return;
        }
        q();
    }

    /// <summary>
    /// Opens a web page or the mail composer. Only http, https and mailto addresses are opened; the program
    /// (setting "OpenUrlCommand", default xdg-open) gets the address as one argument, never through a shell.
    /// </summary>
    public static void OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Current.Error($"OpenURL refused an address that is not http, https or mailto: '{url}'");
            return;
        }
        url = url.Trim();
        urlOpening?.Invoke(url);
        var handler = OpenUrlHandler;
        if (handler != null)
        {
            bool ok;
            try { ok = handler(url); }
            catch (Exception e) { ok = false; Log.Current.Error($"OpenURL handler failed: {e.Message}"); }
            if (!ok)
            {
                Log.Current.Error($"OpenURL failed for {uri.Scheme} address");
                ReportFailure(url);
            }
            return;
        }
        var command = Options.Settings.GetOr("OpenUrlCommand", "xdg-open");
        // The opener's verdict arrives on a pool thread; the notice belongs to the frame loop that asked.
        var home = MainThreadHandle.Capture();
        try
        {
            var psi = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(url);
            var p = Process.Start(psi);
            if (p == null)
            {
                Log.Current.Error($"OpenURL: {command} did not start");
                ReportFailure(url);
                return;
            }
            // Drain and reap in the background; a browser launcher's chatter is no business of the game.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.Exited += (_, _) =>
            {
                try
                {
                    if (p.ExitCode != 0)
                    {
                        Log.Current.Error($"OpenURL: {command} exited with code {p.ExitCode}");
                        if (home != null) home.Post(() => ReportFailure(url));
                    }
                }
                finally { p.Dispose(); }
            };
            p.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Current.Error($"OpenURL: could not start {command}: {e.Message}");
            ReportFailure(url);
        }
    }

    private static void ReportFailure(string url)
    {
        try { urlOpenFailed?.Invoke(url); }
        catch (Exception e) { Log.Current.Error($"OpenURL failure listener failed: {e.Message}"); }
    }
}
