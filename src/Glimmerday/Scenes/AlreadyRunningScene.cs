using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Scenes;

/// <summary>
/// What a second copy of the game shows instead of the game: one notice that the game is already running on this
/// data folder, and an OK button that closes it. Nothing of the player's save is opened.
/// </summary>
public static class AlreadyRunningScene
{
    public const string Name = "AlreadyRunning";

    /// <summary>How long the notice stays when nobody presses OK.</summary>
    public const float ShowSeconds = 20f;

    public static string Message(string dataDir) => $"Glimmerday is already running on the data folder {dataDir}";

    public static void Register(string dataDir) => SceneManager.Register(Name, scene => Build(scene, dataDir));

    /// <summary>
    /// The notice's title, words (naming the data folder) and button in a language: the scene gives the one the game
    /// would show (the --language choice, else the device's). They come from the shipped texts, since the folder's own
    /// files belong to the copy that is running; English wherever that language has no text.
    /// </summary>
    public static (string Title, string Body, string Ok) Texts(string dataDir, string language)
    {
        string Text(string key, string english)
        {
            var text = LanaguageManager.ShippedText(language, key);
            return text.Length > 0 ? text : english;
        }
        var body = Text("AlreadyRunningText", EnglishBody);
        return (Text("AlreadyRunningTitle", "Already running"),
                body.Contains("{0}", StringComparison.Ordinal) ? body.Replace("{0}", dataDir, StringComparison.Ordinal) : body + "\n\n" + dataDir,
                Text("AlreadyRunningOk", "OK"));
    }

    private const string EnglishBody = "Glimmerday is already open on this computer, with the same saved game. Please use the window that is open.\n\n{0}";

    private static void Build(Scene scene, string dataDir)
    {
        SceneCamera.Create();
        var canvas = UINode.RootCanvas("NoticeCanvas");
        PanelBuilder.Backdrop(canvas, new Color(0.98f, 0.90f, 0.92f));
        var window = PanelBuilder.Node("AlreadyRunning", canvas, new Vector2(0f, 0f), new Vector2(1240f, 1200f));
        PanelBuilder.Picture(window, UiSkin.Window, PanelBuilder.Cream);
        var texts = Texts(dataDir, Application.systemLanguage.ToString());
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 560f), new Vector2(900f, 190f), texts.Title, 68, null);
        var body = PanelBuilder.Node("message", window, new Vector2(0f, 120f), new Vector2(1060f, 560f));
        var text = PanelBuilder.Label(body, "text", texts.Body, 54, PanelBuilder.Ink);
        var ok = PanelBuilder.Node("okBtn", window, new Vector2(0f, -400f), new Vector2(560f, 170f));
        PanelBuilder.Picture(ok, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Label(ok, "text", texts.Ok, 64, PanelBuilder.Ink);
        PanelBuilder.Clickable(ok, Application.Quit);
        canvas.AddComponent<NoticeTimeout>();
    }

    /// <summary>Closes the notice by itself after a while, and on Esc, as a phone's back button would.</summary>
    private sealed class NoticeTimeout : Behaviour
    {
        private float _left = ShowSeconds;

        protected override void Update()
        {
            _left -= Time.deltaTime;
            var input = EngineContext.CurrentOrNull?.Input;
            if (_left <= 0f || (input != null && input.GetKeyDown(Key.Escape))) Application.Quit();
        }
    }
}
